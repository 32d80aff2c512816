using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using WordSearch.Services.Web;

namespace WordSearch.Services.Updates;

/// <summary>One file of a patch: its path inside the patch ("/" separators), size, MD5 and SHA-256.</summary>
public sealed record PatchFile(string Path, long Size, string Md5, string Sha256);

/// <summary>
/// A patch built from its folder: the archive on disk, its size and MD5, its files, and the
/// signed manifest that vouches for them (<see cref="PatchSigner"/>).
/// </summary>
public sealed record BuiltPatch(int PackageVersion, int Version, string ArchivePath, long Size, string Md5, string Info, IReadOnlyList<PatchFile> Files,
    byte[] Manifest, byte[] Signature);

/// <summary>A patch folder that cannot be served (a path that leaves it, a name the game refuses).</summary>
public sealed class BadPatchException(string message) : Exception(message);

/// <summary>
/// The resource patches, each a folder "updates/patches/&lt;package version code&gt;/&lt;patch
/// version&gt;/" laid out as the game's content folder, holding every file the patch changes. An
/// optional "&lt;patch version&gt;.txt" beside the folder is its description. The newest patch of
/// the client's package is built into a ZIP archive (files in name order, fixed times, so the
/// same folder gives the same bytes on every instance) and kept in the instance's own
/// "patches-built/" of its data folder until the folder changes (the content folder may be shared).
/// Each build's manifest is signed with the server's key.
/// A folder with a file or link that leads outside it, or a name the game would refuse (a
/// "patch_index.json" at the top, a ":" or "\" in a name), is not served at all.
/// </summary>
public sealed class PatchStore(ServicesOptions options, PatchSigner signer, ILogger<PatchStore> logger)
{
    private const string IndexName = "patch_index.json";

    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly Dictionary<(int, int), (string Fingerprint, BuiltPatch Patch)> _built = new();

    /// <summary>The highest patch version with a folder for the package; null when there is none.</summary>
    public int? Newest(int packageVersion)
    {
        string dir = Path.Combine(options.PatchesDir, packageVersion.ToString(CultureInfo.InvariantCulture));
        if (!Directory.Exists(dir))
            return null;
        int? newest = null;
        foreach (string sub in Directory.EnumerateDirectories(dir))
        {
            if (int.TryParse(Path.GetFileName(sub), NumberStyles.None, CultureInfo.InvariantCulture, out int version) && (newest is null || version > newest))
                newest = version;
        }
        return newest;
    }

    /// <summary>The built patch, made afresh when its folder changed; null when there is no such folder.</summary>
    public async Task<BuiltPatch?> GetAsync(int packageVersion, int version)
    {
        string folder = Path.Combine(options.PatchesDir, packageVersion.ToString(CultureInfo.InvariantCulture), version.ToString(CultureInfo.InvariantCulture));
        if (!Directory.Exists(folder))
            return null;
        await _gate.WaitAsync();
        try
        {
            var files = Scan(folder);
            string fingerprint = Fingerprint(files);
            if (_built.TryGetValue((packageVersion, version), out var cached) && cached.Fingerprint == fingerprint && File.Exists(cached.Patch.ArchivePath))
                return cached.Patch;
            var patch = Build(packageVersion, version, folder, files);
            _built[(packageVersion, version)] = (fingerprint, patch);
            logger.LogInformation("Patch {Version} of package {Package} built: {Files} file(s), {Size} bytes", version, packageVersion, patch.Files.Count, patch.Size);
            return patch;
        }
        finally
        {
            _gate.Release();
        }
    }

    // Every file of the folder as (path in the patch, full path); refuses the folder when one leaves it.
    private static List<(string Name, string Full)> Scan(string folder)
    {
        string root = Path.GetFullPath(folder);
        var files = new List<(string, string)>();
        foreach (string entry in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            string name = Path.GetRelativePath(root, entry).Replace(Path.DirectorySeparatorChar, '/');
            if (!SafePaths.Resolves(root, entry))
                throw new BadPatchException($"\"{name}\" leads outside the patch folder");
            if (Directory.Exists(entry))
            {
                // a link to a folder inside is followed by the enumeration only if it is a real folder
                if (new DirectoryInfo(entry).LinkTarget is not null)
                    throw new BadPatchException($"\"{name}\" is a link to a folder; patches hold plain files");
                continue;
            }
            if (name.Contains(':') || name.Contains('\\') || name.Split('/').Any(p => p.Length == 0 || p == "." || p == ".."))
                throw new BadPatchException($"\"{name}\" is not a name the game takes");
            if (name == IndexName || name.StartsWith(".staging-", StringComparison.Ordinal))
                throw new BadPatchException($"\"{name}\" is a name the game keeps for itself");
            files.Add((name, entry));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    private static string Fingerprint(List<(string Name, string Full)> files)
    {
        var text = new StringBuilder();
        foreach (var (name, full) in files)
        {
            var info = new FileInfo(full);
            text.Append(name).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private BuiltPatch Build(int packageVersion, int version, string folder, List<(string Name, string Full)> files)
    {
        // in this instance's own data folder: the content folder may be shared, and read-only
        string builtDir = options.BuiltPatchesDir;
        Directory.CreateDirectory(builtDir);
        string archive = Path.Combine(builtDir, $"{packageVersion}-{version}.zip");
        string temp = archive + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var list = new List<PatchFile>();
        using (var stream = File.Create(temp))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (name, full) in files)
            {
                byte[] bytes = File.ReadAllBytes(full);
                list.Add(new PatchFile(name, bytes.Length, Convert.ToHexStringLower(MD5.HashData(bytes)), Convert.ToHexStringLower(SHA256.HashData(bytes))));
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var output = entry.Open();
                output.Write(bytes);
            }
        }
        File.Move(temp, archive, overwrite: true);
        byte[] zipped = File.ReadAllBytes(archive);
        string infoFile = Path.Combine(Path.GetDirectoryName(folder)!, version.ToString(CultureInfo.InvariantCulture) + ".txt");
        string info = File.Exists(infoFile) ? File.ReadAllText(infoFile).Trim() : "";
        byte[] manifest = PatchSigner.Manifest(packageVersion, version, list);
        return new BuiltPatch(packageVersion, version, archive, zipped.Length, Convert.ToHexStringLower(MD5.HashData(zipped)), info, list,
            manifest, signer.Sign(manifest));
    }
}
