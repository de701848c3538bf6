// Packer: kestrine-packer, which writes files.txt, lua.zip, the base scripts and resource packs of a game folder.
// Uses Formats only, so it builds without the engine.

using Kestrine.Formats;

namespace Packer;

/// <summary>
/// Builds from a game package what a device's first boot extracts (framework scripts in StreamingAssets/lua,
/// files.txt and lua.zip), and any further zip packs asked for on the command line.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after packing or showing help, 1 when packing fails with one of the exception
    /// types caught below, and 2 for a bad command line.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!PackerOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(PackerOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(PackerOptions.Usage);
            return 0;
        }
        try
        {
            // The game package is packed even when only --zip was given, and a failure here means
            // that none of the zips is made.
            PackGame(options.Game);
            foreach (var (folder, archive) in options.Zips)
                PackFolder(folder, archive);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PackerException)
        {
            Console.Error.WriteLine("packer: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// The steps depend on their order: the mirrored scripts and the bundles must be on disk before
    /// the folder is scanned, or files.txt and the script archive would describe the previous
    /// state.
    /// </summary>
    public static void PackGame(string game)
    {
        string streaming = Path.Combine(game, "StreamingAssets");
        if (!Directory.Exists(streaming))
            throw new PackerException("the game package " + Path.GetFullPath(game) + " has no StreamingAssets folder");
        string lua = Path.Combine(streaming, "lua");
        int mirrored = FrameworkScripts.Mirror(game, lua);
        Bundles.BundlePacker.PackGame(game);

        // Only paths containing "/" are listed, so files.txt and the script archive, both at the
        // top of StreamingAssets, never list themselves.
        var listed = ResourceListWriter.ListedPaths(streaming);
        bool listWritten = ChangedFiles.Write(Path.Combine(streaming, ResourceListFile.FileName),
            ResourceListWriter.Build(streaming, listed));

        // Unlike the list, this selection keeps the entry scripts, so they reach the device
        // through the archive.
        var scripts = PackageFiles.Under(streaming)
            .Where(p => p.StartsWith("gamelua/", StringComparison.Ordinal) || p.StartsWith("lua/", StringComparison.Ordinal))
            .ToList();
        // The list leaves these scripts out without checking for them, so their absence is caught
        // here. The comparison is case-sensitive: "gamelua/game.lua" does not count as
        // "gamelua/Game.lua".
        foreach (string entry in ResourceListWriter.EntryScripts)
        {
            if (!scripts.Contains(entry))
                throw new PackerException("the entry script " + entry + " is missing in " + Path.GetFullPath(streaming));
        }
        bool zipWritten = ChangedFiles.Write(Path.Combine(streaming, PackageZip.ScriptArchiveName),
            PackageZip.Build(scripts.Select(p => (p, Path.Combine(streaming, p)))));

        Console.WriteLine("packer: " + Path.GetFullPath(streaming) + ": framework scripts " + mirrored + " changed, "
            + ResourceListFile.FileName + " " + listed.Count + " files (" + (listWritten ? "written" : "unchanged") + "), "
            + PackageZip.ScriptArchiveName + " " + scripts.Count + " entries (" + (zipWritten ? "written" : "unchanged") + ")");
    }

    public static void PackFolder(string folder, string archive)
    {
        // PackageFiles.Under returns an empty list for a missing folder, so without this check a
        // mistyped path would produce an archive with no entries.
        if (!Directory.Exists(folder))
            throw new PackerException("the folder to pack " + Path.GetFullPath(folder) + " does not exist");
        // OfFolder takes its entries from the same listing, so hidden and .tmp files are neither
        // packed nor counted.
        int count = PackageFiles.Under(folder).Count;
        bool written = ChangedFiles.Write(archive, FolderArchive.OfFolder(folder));
        Console.WriteLine("packer: " + Path.GetFullPath(archive) + ": " + count + " entries (" + (written ? "written" : "unchanged") + ")");
    }
}

/// <summary>A package the packer cannot work with.</summary>
public sealed class PackerException(string message) : Exception(message);
