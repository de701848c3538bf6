namespace Kestrine;

/// <summary>
/// Where a "/"-separated relative path (an archive entry or a resource-list line) lands below a folder. Unlike
/// the unzip jobs, which fail on a name that leaves their folder, boot extraction skips such a name, and it
/// also skips any name with a ".." part, even one that would come back inside.
/// </summary>
internal static class ExtractionPaths
{
    /// <summary>False for a rooted name or one with a ".." part; otherwise the full folder and file paths (see
    /// <see cref="ArchiveEntryPath.TryResolve"/>).</summary>
    public static bool TryResolve(string target, string name, out string? folderPath, out string? filePath)
    {
        folderPath = null;
        filePath = null;
        return !HasParentPart(name) && ArchiveEntryPath.TryResolve(target, name, out folderPath, out filePath);
    }

    /// <summary>Why <see cref="TryResolve"/> refused the name, for the warning that names it.</summary>
    public static string WhySkipped(string target, string name) =>
        HasParentPart(name) ? "the name has a \"..\" part"
        : ArchiveEntryPath.IsRooted(name.Replace('\\', '/')) ? "the name is a rooted path"
        : "it lies outside " + target;

    private static bool HasParentPart(string name)
    {
        foreach (string part in name.Replace('\\', '/').Split('/'))
        {
            if (part == "..")
                return true;
        }
        return false;
    }
}
