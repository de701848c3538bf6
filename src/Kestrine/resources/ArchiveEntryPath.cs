namespace Kestrine;

/// <summary>
/// Where an archive entry lands when its name is joined to a target folder, and whether that place is inside
/// the folder. Names are "/"-separated; "\" is read as "/" so that archives made on Windows cannot climb out
/// through it either.
/// </summary>
internal static class ArchiveEntryPath
{
    /// <summary>
    /// Joins <paramref name="target"/> and <paramref name="entryName"/> as text (the target is expected to end
    /// in "/", or be "" for the current folder). Returns false when the name is rooted or its ".." parts climb
    /// above the folder the target names; otherwise gives the full path of the entry and of its folder part
    /// (empty when the name has none). A name ending in "/" is a folder entry: <paramref name="filePath"/> is
    /// then null.
    /// </summary>
    public static bool TryResolve(string target, string entryName, out string? folderPath, out string? filePath)
    {
        folderPath = null;
        filePath = null;
        string name = entryName.Replace('\\', '/');
        if (IsRooted(name))
            return false;

        string root = FolderRoot(target);
        int slash = name.LastIndexOf('/');
        string folderPart = slash < 0 ? "" : name[..slash];
        string filePart = name[(slash + 1)..];

        string full = Path.GetFullPath(target + name);
        if (!IsInside(root, full))
            return false;

        if (folderPart.Length > 0)
            folderPath = Path.GetFullPath(target + folderPart);
        if (filePart.Length > 0)
            filePath = full;
        return true;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="root"/> or lies below it.</summary>
    public static bool IsInside(string root, string path)
    {
        string r = Path.TrimEndingDirectorySeparator(root);
        string p = Path.TrimEndingDirectorySeparator(path);
        if (p.Equals(r, StringComparison.Ordinal))
            return true;
        if (r.Length > 0 && r[^1] == Path.DirectorySeparatorChar)
            return p.StartsWith(r, StringComparison.Ordinal); // r is the file-system root
        return p.Length > r.Length && p[r.Length] == Path.DirectorySeparatorChar
            && p.StartsWith(r, StringComparison.Ordinal);
    }

    /// <summary>The folder a text-joined path is relative to: the target up to its last "/", or the current folder.</summary>
    public static string FolderRoot(string target)
    {
        string t = target.Replace('\\', '/');
        int slash = t.LastIndexOf('/');
        return Path.GetFullPath(slash < 0 ? "." : t[..(slash + 1)]);
    }

    public static bool IsRooted(string name) =>
        name.StartsWith('/') || (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]));
}
