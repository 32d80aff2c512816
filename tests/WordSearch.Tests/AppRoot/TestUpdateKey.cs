using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using VPlugin.Data.Json;

namespace WordSearch.Tests.AppRoot;

/// <summary>The tests' own patch signing key, and signed manifests of archives as the services server makes them.</summary>
internal static class TestUpdateKey
{
    private static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The public key as the packaged configuration's "UpdateKeys" hold it.</summary>
    public static string PublicKey { get; } = Convert.ToBase64String(Key.ExportSubjectPublicKeyInfo());

    /// <summary>A key the game does not trust.</summary>
    public static ECDsa Stranger { get; } = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The manifest of the files of <paramref name="archive"/>, as JSON bytes.</summary>
    public static byte[] Manifest(int package, int version, byte[] archive)
    {
        var files = new JArray();
        using (var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read))
        {
            foreach (var entry in zip.Entries)
            {
                using var input = entry.Open();
                using var buffer = new MemoryStream();
                input.CopyTo(buffer);
                byte[] bytes = buffer.ToArray();
                files.Add(new JObject { ["path"] = entry.FullName, ["size"] = bytes.Length, ["sha256"] = Convert.ToHexStringLower(SHA256.HashData(bytes)) });
            }
        }
        return Encoding.UTF8.GetBytes(new JObject { ["package"] = package, ["version"] = version, ["files"] = files }.ToString());
    }

    /// <summary>Puts the manifest and its signature (by <paramref name="signer"/>, the tests' key unless given) into a patch offer.</summary>
    public static JObject Sign(JObject offer, byte[] manifest, ECDsa? signer = null)
    {
        offer["manifest"] = Convert.ToBase64String(manifest);
        offer["signature"] = Convert.ToBase64String((signer ?? Key).SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
        return offer;
    }
}
