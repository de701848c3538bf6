namespace Engine;

/// <summary>
/// An iOS application keeps its streaming assets in "Raw" beside the rest of its data. The emulation makes
/// such a bundle folder out of links into the package folder, so nothing is copied.
/// </summary>
internal static class IosBundle
{
    public const string RawFolder = "Raw";

    /// <summary>The package itself when it already has Raw/, else a bundle of links under <paramref name="bundleRoot"/>.</summary>
    public static string Prepare(string package, string bundleRoot)
    {
        if (Directory.Exists(Path.Combine(package, RawFolder)))
            return package;
        string bundle = PackageArchive.ArchivePathFor(package, bundleRoot);
        bundle = bundle[..^".apk".Length];
        Directory.CreateDirectory(bundle);

        // Other processes may prepare the same bundle at the same time: links that are right stay.
        var wanted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in Directory.EnumerateFileSystemEntries(package))
        {
            string name = Path.GetFileName(entry);
            wanted[name == PackageArchive.StreamingFolder ? RawFolder : name] = entry;
        }
        foreach (string existing in Directory.EnumerateFileSystemEntries(bundle))
        {
            if (!wanted.TryGetValue(Path.GetFileName(existing), out string? target) || new FileInfo(existing).LinkTarget != target)
                TryDelete(existing);
        }
        foreach (var (name, target) in wanted)
        {
            string link = Path.Combine(bundle, name);
            if (new FileInfo(link).LinkTarget == target)
                continue;
            try
            {
                if (Directory.Exists(target))
                    Directory.CreateSymbolicLink(link, target);
                else
                    File.CreateSymbolicLink(link, target);
            }
            catch (IOException) when (new FileInfo(link).LinkTarget == target)
            {
            }
        }
        return bundle;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null || File.Exists(path))
                File.Delete(path);
            else
                Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
