namespace Packer;

/// <summary>The files of a folder as "/"-separated relative paths, in ordinal order, without hidden files
/// (names starting with ".", such as .gitkeep) or files inside hidden folders. Symbolic links are not followed
/// (a link could pull a file from outside the package into files.txt and lua.zip): each is skipped with a
/// warning, as the player's own packing of a package folder does.</summary>
public static class PackageFiles
{
    public static List<string> Under(string folder)
    {
        var paths = new List<string>();
        if (!Directory.Exists(folder))
            return paths;
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(folder));
        while (pending.Count > 0)
        {
            foreach (FileSystemInfo entry in pending.Pop().EnumerateFileSystemInfos())
            {
                if (entry.Name.StartsWith('.'))
                    continue;
                if (IsSkippedLink(entry))
                    continue;
                if (entry is DirectoryInfo dir)
                    pending.Push(dir);
                else if (!entry.Name.EndsWith(".tmp", StringComparison.Ordinal))
                    paths.Add(Path.GetRelativePath(folder, entry.FullName).Replace('\\', '/'));
            }
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>True (after a warning on standard error) when the entry is a symbolic link.</summary>
    public static bool IsSkippedLink(FileSystemInfo entry)
    {
        if (entry.LinkTarget == null)
            return false;
        Console.Error.WriteLine("packer: warning: skipped the link " + entry.FullName + " -> " + entry.LinkTarget
            + " (links are not followed)");
        return true;
    }
}
