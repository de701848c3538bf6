namespace Packer;

/// <summary>
/// On a device the framework's own script folders (Kestrine/Lua and Kestrine/Pelbrook/Lua of the package) are
/// not readable as folders, so the scripts reach the data folder's lua/ through the resource list. This copies
/// them into StreamingAssets/lua/: every top-level entry of a framework folder is mirrored there (changed files
/// written, files no longer in the framework folder removed); other files in lua/ are the game's and stay.
/// </summary>
public static class FrameworkScripts
{
    public static readonly string[] Folders = ["Kestrine/Lua", "Kestrine/Pelbrook/Lua"];

    /// <summary>The number of files written or removed.</summary>
    public static int Mirror(string game, string luaFolder)
    {
        int changes = 0;
        foreach (string relative in Folders)
        {
            string source = Path.Combine(game, relative);
            if (!Directory.Exists(source))
                continue;
            foreach (string entry in Directory.EnumerateFileSystemEntries(source).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(entry);
                if (name.StartsWith('.') || PackageFiles.IsSkippedLink(new FileInfo(entry)))
                    continue;
                string target = Path.Combine(luaFolder, name);
                if (File.Exists(entry))
                {
                    if (ChangedFiles.Write(target, File.ReadAllBytes(entry)))
                        changes++;
                    continue;
                }
                var wanted = PackageFiles.Under(entry);
                foreach (string file in wanted)
                {
                    if (ChangedFiles.Write(Path.Combine(target, file), File.ReadAllBytes(Path.Combine(entry, file))))
                        changes++;
                }
                foreach (string stale in PackageFiles.Under(target).Except(wanted))
                {
                    File.Delete(Path.Combine(target, stale));
                    changes++;
                }
            }
        }
        return changes;
    }
}
