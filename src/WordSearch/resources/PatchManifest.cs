using System.Security.Cryptography;
using System.Text;
using VPlugin.Data.Json;

namespace VPlugin.HotUpdate;

/// <summary>
/// What the update service vouches for in a patch: its package, its version and every file it
/// holds with its size and SHA-256 digest. The service sends the manifest as the Base64 text of
/// its JSON bytes ("manifest") beside an ECDSA P-256 / SHA-256 signature of those bytes
/// ("signature", Base64 of the 64-byte r‖s form):
/// <code>
/// { "package": 12, "version": 3, "files": [ { "path": "en/LumoText.json", "size": 1234, "sha256": "&lt;hex&gt;" } ] }
/// </code>
/// A patch is installed only when the signature verifies under one of the trusted public keys
/// of the packaged configuration ("UpdateKeys": Base64 of each key's SubjectPublicKeyInfo) and
/// the archive holds exactly the manifest's files, byte for byte.
/// </summary>
internal sealed class PatchManifest
{
    public int Package;
    public int Version;
    public SortedDictionary<string, (long Size, string Sha256)> Files = new(StringComparer.Ordinal);

    /// <summary>
    /// The manifest when <paramref name="signature"/> is a valid signature of it under one of
    /// <paramref name="trustedKeys"/> and it is well formed, every file allowed in a patch;
    /// else null with the reason.
    /// </summary>
    public static PatchManifest? Verify(string? manifest, string? signature, IReadOnlyList<string> trustedKeys, out string problem)
    {
        if (string.IsNullOrEmpty(manifest) || string.IsNullOrEmpty(signature))
        {
            problem = "the patch is not signed";
            return null;
        }
        if (trustedKeys.Count == 0)
        {
            problem = "the game trusts no update key (\"UpdateKeys\" of the packaged configuration)";
            return null;
        }
        byte[] bytes, sig;
        try
        {
            bytes = Convert.FromBase64String(manifest);
            sig = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            problem = "the patch's manifest or signature is not Base64";
            return null;
        }
        if (!trustedKeys.Any(key => Verifies(key, bytes, sig)))
        {
            problem = "the patch's signature does not verify under any trusted update key";
            return null;
        }
        return Parse(bytes, out problem);
    }

    private static bool Verifies(string key, byte[] data, byte[] signature)
    {
        try
        {
            using var ecdsa = ECDsa.Create();
            ecdsa.ImportSubjectPublicKeyInfo(Convert.FromBase64String(key), out _);
            if (ecdsa.KeySize != 256)
                return false;
            return ecdsa.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException)
        {
            WordSearch.Engine.Log.Warning("[UpdateManager] a trusted update key cannot be read: " + ex.Message);
            return false;
        }
    }

    private static PatchManifest? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        JObject? json;
        try
        {
            json = JObject.Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonException)
        {
            json = null;
        }
        if (json is null || json["package"].GetInt() is not int package || json["version"].GetInt() is not int version
            || json["files"].GetArray() is not { } files)
        {
            problem = "the patch's manifest is not of the expected form";
            return null;
        }
        var result = new PatchManifest { Package = package, Version = version };
        foreach (var item in files)
        {
            var file = item.GetObject();
            string? path = file?["path"].GetString();
            long size = file?["size"].GetLong() ?? -1;
            string sha = file?["sha256"].GetString() ?? "";
            if (path is null || size < 0 || sha.Length != 64)
            {
                problem = "the patch's manifest has a file entry without a path, a size or a digest";
                return null;
            }
            if (!PatchIndex.TryCheckEntryName(path, out string name))
            {
                problem = "the patch has a file outside the patch folder: " + WordSearch.Engine.Log.Escape(path);
                return null;
            }
            if (PatchableResources.Refusal(name) is { } why)
            {
                problem = why;
                return null;
            }
            if (!result.Files.TryAdd(name, (size, sha.ToLowerInvariant())))
            {
                problem = "the patch has a file twice: " + name;
                return null;
            }
        }
        return result;
    }
}
