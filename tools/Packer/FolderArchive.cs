using System.IO.Compression;

namespace Packer;

/// <summary>Zip archives with "/"-separated entry names in ordinal order and one fixed time stamp, so the same
/// files always give the same bytes.</summary>
public static class FolderArchive
{
    private static readonly DateTimeOffset Stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>An archive of the given files: entry name -> file on disk.</summary>
    public static byte[] Build(IEnumerable<(string EntryName, string File)> files)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, file) in files.OrderBy(f => f.EntryName, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = Stamp;
                using var output = entry.Open();
                using var input = File.OpenRead(file);
                input.CopyTo(output);
            }
        }
        return memory.ToArray();
    }

    /// <summary>Every file of a folder, entries relative to it.</summary>
    public static byte[] OfFolder(string folder) =>
        Build(PackageFiles.Under(folder).Select(p => (p, Path.Combine(folder, p))));
}
