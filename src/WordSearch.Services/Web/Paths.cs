namespace WordSearch.Services.Web;

/// <summary>Keeping the files the server hands out inside the folders they belong to.</summary>
internal static class SafePaths
{
    /// <summary>
    /// The full path of <paramref name="relative"/> below <paramref name="root"/>, or null when it
    /// leaves the folder: a rooted path, a ".." part, or a link (of the file or of a folder on the
    /// way) that points outside.
    /// </summary>
    public static string? Inside(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains(':') || relative.Contains('\\'))
            return null;
        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        if (!IsBelow(fullRoot, full))
            return null;
        return Resolves(fullRoot, full) ? full : null;
    }

    /// <summary>Whether every link from <paramref name="root"/> down to <paramref name="full"/> stays below the root.</summary>
    public static bool Resolves(string root, string full)
    {
        string realRoot = RealPath(root);
        string current = root;
        foreach (string part in Path.GetRelativePath(root, full).Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null)
                continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !IsBelow(realRoot, RealPath(target.FullName)))
                return false;
        }
        return true;
    }

    public static bool IsBelow(string root, string full)
    {
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal);
    }

    // The path with the links of its folders resolved (as far as they exist).
    private static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        var info = new DirectoryInfo(full);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(true) is { } target)
            return RealPath(target.FullName);
        string? parent = Path.GetDirectoryName(full);
        if (parent is null || parent == full)
            return full;
        return Path.Combine(RealPath(parent), Path.GetFileName(full));
    }
}
