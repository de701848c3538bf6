namespace Packer;

/// <summary>The files of a folder as "/"-separated relative paths, in ordinal order, without hidden files
/// (names starting with ".", such as .gitkeep) or files inside hidden folders.</summary>
public static class PackageFiles
{
    public static List<string> Under(string folder)
    {
        var paths = new List<string>();
        if (!Directory.Exists(folder))
            return paths;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (relative.Split('/').Any(part => part.StartsWith('.')) || relative.EndsWith(".tmp", StringComparison.Ordinal))
                continue;
            paths.Add(relative);
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }
}
