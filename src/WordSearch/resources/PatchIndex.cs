using System.IO.Compression;
using System.Security.Cryptography;
using Game;
using VPlugin.Data.Json;
using WordSearch.Engine;

namespace VPlugin.HotUpdate;

/// <summary>
/// The index of the resource patch installed in the patch folder, stored beside the files as
/// "patch_index.json":
/// <code>
/// { "version": 3, "versionCode": 12, "files": { "en/LumoText.json": "&lt;md5&gt;", "UI/panel.png": "&lt;md5&gt;" } }
/// </code>
/// "version" is the patch version, "versionCode" the app package it was made for, and "files"
/// every file the patch installed (paths relative to the patch folder, "/" separators) with the
/// MD5 of its bytes in lower-case hex. Files in the patch folder that the index does not name
/// (downloaded pictures) are not the updater's and are never touched.
/// </summary>
internal sealed class PatchIndex
{
    public const string FileName = "patch_index.json";

    /// <summary>Largest total size of the files in one patch archive.</summary>
    public const long MaxUnpackedBytes = 512L * 1024 * 1024;

    private const string StagingPrefix = ".staging-";
    private const string Prefix = "[UpdateManager] ";

    public int Version;
    public int VersionCode;

    /// <summary>
    /// Installed from a signed manifest ("signed": true). An index without it was written before
    /// patches were signed, and its patch is not trusted (<see cref="Untrusted"/>).
    /// </summary>
    public bool Signed;
    public SortedDictionary<string, string> Files = new(StringComparer.Ordinal);

    /// <summary>
    /// The index in <paramref name="root"/>, or null when there is none. An index that cannot be
    /// read is reported and deleted (the files it named can no longer be told apart).
    /// </summary>
    public static PatchIndex? Read(string? root)
    {
        if (root is null)
            return null;
        string file = Path.Combine(root, FileName);
        if (!File.Exists(file))
            return null;
        try
        {
            var json = JObject.Parse(File.ReadAllText(file)) ?? throw new InvalidDataException("not a JSON object");
            var index = new PatchIndex
            {
                Version = json["version"].AsInt(),
                VersionCode = json["versionCode"].AsInt(),
                Signed = json["signed"].OptBool(false),
            };
            var files = json["files"].AsObject();
            foreach (string path in files.Keys)
            {
                if (!TryCheckEntryName(path, out string name))
                    throw new InvalidDataException("a file outside the patch folder: " + path);
                index.Files[name] = files[path].AsString() ?? "";
            }
            return index;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            Log.Warning(Prefix + "the patch index cannot be read and is dropped: " + ex.Message);
            TryDelete(file);
            return null;
        }
    }

    public JObject ToJson()
    {
        var files = new JObject();
        foreach (var (path, md5) in Files)
            files[path] = md5;
        return new JObject { ["version"] = Version, ["versionCode"] = VersionCode, ["signed"] = Signed, ["files"] = files };
    }

    /// <summary>Writes the index into <paramref name="root"/> (through a temporary file, so a reader sees the old or the new one).</summary>
    public void Write(string root)
    {
        Directory.CreateDirectory(root);
        string file = Path.Combine(root, FileName);
        string temp = file + ".tmp";
        File.WriteAllText(temp, ToJson().ToString());
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// Why the installed patch may not be used: installed before patches were signed, or holding
    /// a file no patch may change; null when it may.
    /// </summary>
    public string? Untrusted()
    {
        if (!Signed)
            return "it was installed before patches were signed";
        foreach (string path in Files.Keys)
            if (PatchableResources.Refusal(path) is not null)
                return "it holds a file no patch may change: " + path;
        return null;
    }

    /// <summary>The indexed files that are missing or whose bytes do not match their digest.</summary>
    public List<string> FindDamaged(string root)
    {
        var damaged = new List<string>();
        foreach (var (path, md5) in Files)
        {
            string full = Path.Combine(root, path);
            try
            {
                if (!File.Exists(full) || MD5Util.GetMD5(File.ReadAllBytes(full)) != md5)
                    damaged.Add(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                damaged.Add(path);
            }
        }
        return damaged;
    }

    /// <summary>Deletes every indexed file, the index itself and the files set aside from it.</summary>
    public void Remove(string root)
    {
        foreach (string path in Files.Keys)
            TryDelete(Path.Combine(root, path));
        TryDelete(Path.Combine(root, FileName));
        RemoveSetAside(root);
    }

    // The damaged files the resource loader set aside belong to the patch that is replaced or removed.
    private static void RemoveSetAside(string root)
    {
        string folder = Path.Combine(root, Resources.SetAsideFolder);
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Prefix + "the set-aside files cannot be removed: " + ex.Message);
        }
    }

    /// <summary>
    /// Installs a patch archive (a ZIP of files laid out as in the content folder) into
    /// <paramref name="root"/> and returns its index, already written. The archive is unpacked
    /// into a staging folder first; a bad archive (unreadable, an entry leaving the folder, too
    /// large) raises <see cref="InvalidDataException"/> and leaves the installed patch as it
    /// was. Then the previous patch's files that the new one does not replace are deleted, the
    /// new index is written and the files are moved into place; should that be cut short, the
    /// next verification finds the gap and removes the patch. The archive must hold exactly the
    /// files of <paramref name="manifest"/>, each of its size and SHA-256 digest, and only
    /// patchable resources (<see cref="PatchableResources"/>).
    /// </summary>
    public static PatchIndex Install(string root, byte[] archive, PatchManifest manifest, int versionCode, PatchIndex? previous)
    {
        int version = manifest.Version;
        Directory.CreateDirectory(root);
        string staging = Path.Combine(root, StagingPrefix + Guid.NewGuid().ToString("N"));
        var index = new PatchIndex { Version = version, VersionCode = versionCode, Signed = true };
        try
        {
            Unpack(archive, staging, index, manifest);

            if (previous is not null)
            {
                foreach (string path in previous.Files.Keys)
                    if (!index.Files.ContainsKey(path))
                        TryDelete(Path.Combine(root, path));
            }
            index.Write(root);
            foreach (string path in index.Files.Keys)
            {
                string target = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(Path.Combine(staging, path), target, overwrite: true);
            }
            RemoveSetAside(root);
            return index;
        }
        finally
        {
            try
            {
                if (Directory.Exists(staging))
                    Directory.Delete(staging, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning(Prefix + "the staging folder cannot be removed: " + ex.Message);
            }
        }
    }

    private static void Unpack(byte[] archive, string staging, PatchIndex index, PatchManifest manifest)
    {
        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException("the patch is not a ZIP archive: " + ex.Message, ex);
        }
        using (zip)
        {
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                // folders are implied by the files' paths
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
                    continue;
                if (!TryCheckEntryName(entry.FullName, out string name))
                    throw new InvalidDataException(entry.FullName.Any(char.IsControl)
                        ? "the patch has a file name with a control character: " + Log.Escape(entry.FullName)
                        : "the patch has a file outside the patch folder: " + entry.FullName);
                if (index.Files.ContainsKey(name))
                    throw new InvalidDataException("the patch has a file twice: " + name);
                if (PatchableResources.Refusal(name) is { } refusal)
                    throw new InvalidDataException(refusal);
                if (!manifest.Files.TryGetValue(name, out var signed))
                    throw new InvalidDataException("the patch has a file its signed manifest does not name: " + name);
                if (entry.Length != signed.Size)
                    throw new InvalidDataException("a file of the patch is not of its signed size: " + name);
                total += entry.Length;
                if (total > MaxUnpackedBytes)
                    throw new InvalidDataException($"the patch unpacks to more than {MaxUnpackedBytes} bytes");

                string target = Path.Combine(staging, name);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                byte[] bytes;
                using (var input = entry.Open())
                using (var buffer = new MemoryStream())
                {
                    CopyAtMost(input, buffer, signed.Size);
                    bytes = buffer.ToArray();
                }
                if (bytes.Length != signed.Size || Convert.ToHexStringLower(SHA256.HashData(bytes)) != signed.Sha256)
                    throw new InvalidDataException("a file of the patch does not match its signed digest: " + name);
                File.WriteAllBytes(target, bytes);
                index.Files[name] = MD5Util.GetMD5(bytes);
            }
            if (manifest.Files.Keys.FirstOrDefault(name => !index.Files.ContainsKey(name)) is { } missing)
                throw new InvalidDataException("the patch lacks a file of its signed manifest: " + missing);
        }
    }

    // Copies up to limit bytes and one more, so a file longer than it claims is told apart
    // without unpacking all of it.
    private static void CopyAtMost(Stream input, Stream output, long limit)
    {
        var buffer = new byte[81920];
        long left = limit + 1;
        int read;
        while (left > 0 && (read = input.Read(buffer, 0, (int)Math.Min(buffer.Length, left))) > 0)
        {
            output.Write(buffer, 0, read);
            left -= read;
        }
    }

    /// <summary>
    /// A patch file's path in the "/" form, refused when it is rooted, has an empty, "." or ".."
    /// part or a drive, holds a control character (a NUL, a line break), or names the index,
    /// a staging folder or the folder of set-aside files.
    /// </summary>
    internal static bool TryCheckEntryName(string? entryName, out string name)
    {
        name = "";
        if (string.IsNullOrWhiteSpace(entryName) || entryName.Any(char.IsControl))
            return false;
        string path = entryName.Replace('\\', '/');
        if (path.StartsWith('/') || path.Contains(':'))
            return false;
        string[] parts = path.Split('/');
        foreach (string part in parts)
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        if (parts.Length == 1 && (parts[0] == FileName || parts[0] == FileName + ".tmp"))
            return false;
        if (parts[0].StartsWith(StagingPrefix, StringComparison.Ordinal) || parts[0] == Resources.SetAsideFolder)
            return false;
        name = path;
        return true;
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file))
                File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Prefix + "cannot delete " + file + ": " + ex.Message);
        }
    }
}
