using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace WordSearch.Services.Updates;

/// <summary>
/// Signs the manifest of each built patch with the server's ECDSA P-256 key (SHA-256, the
/// 64-byte r‖s form), which the game checks against the public keys of its packaged
/// configuration. The key is kept as PKCS#8 PEM at <see cref="ServicesOptions.SigningKeyFile"/>
/// (mode 0600) and made there when it is missing.
/// </summary>
public sealed class PatchSigner : IDisposable
{
    private readonly ECDsa _key;

    public PatchSigner(ServicesOptions options, ILogger<PatchSigner> logger)
    {
        _key = LoadOrCreate(options.SigningKeyFile, out bool created);
        if (created)
            logger.LogInformation("A new update signing key was made at {File}; the game installs patches only when its packaged configuration trusts it: {Key}",
                options.SigningKeyFile, PublicKey);
    }

    /// <summary>The public key as the game's "UpdateKeys" take it: Base64 of its SubjectPublicKeyInfo.</summary>
    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    /// <summary>The manifest of a patch, as UTF-8 JSON bytes: package, version and every file's path, size and SHA-256.</summary>
    public static byte[] Manifest(int package, int version, IEnumerable<PatchFile> files)
    {
        var list = new JsonArray();
        foreach (var file in files)
            list.Add(new JsonObject { ["path"] = file.Path, ["size"] = file.Size, ["sha256"] = file.Sha256 });
        var manifest = new JsonObject { ["package"] = package, ["version"] = version, ["files"] = list };
        return Encoding.UTF8.GetBytes(manifest.ToJsonString());
    }

    public byte[] Sign(byte[] data) => _key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>
    /// The key at <paramref name="file"/>, made (and written 0600, through a temporary file)
    /// when there is none. A file that is not such a key stops the server: replacing it would
    /// lock every game that trusts the old key out of the updates.
    /// </summary>
    public static ECDsa LoadOrCreate(string file, out bool created)
    {
        var key = ECDsa.Create();
        if (File.Exists(file))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(file));
            }
            catch (Exception ex) when (ex is ArgumentException or CryptographicException)
            {
                key.Dispose();
                throw new InvalidDataException($"The update signing key {file} cannot be read: {ex.Message}", ex);
            }
            if (key.KeySize != 256)
            {
                key.Dispose();
                throw new InvalidDataException($"The update signing key {file} is not a P-256 key.");
            }
            created = false;
            return key;
        }
        key.GenerateKey(ECCurve.NamedCurves.nistP256);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir is not null)
            Directory.CreateDirectory(dir);
        string temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(new FileStream(temp, create)))
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        try
        {
            File.Move(temp, file);
        }
        catch (IOException) when (File.Exists(file))
        {
            // another instance sharing the folder made one first: use that one
            File.Delete(temp);
            key.Dispose();
            return LoadOrCreate(file, out created);
        }
        created = true;
        return key;
    }

    public void Dispose() => _key.Dispose();
}
