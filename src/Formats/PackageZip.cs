using System.IO.Compression;

namespace Kestrine.Formats;

/// <summary>
/// The zip archives the packer writes: the script archive "lua.zip" that a device unpacks into its data
/// folder, and resource packs. Entry names are "/"-separated paths relative to the unpack folder. The same
/// files always give the same bytes: entries in ordinal order of their names, one fixed time stamp, file
/// mode and compression level, and no folder entries (the reader creates an entry's folders).
/// </summary>
public static class PackageZip
{
    public const string ScriptArchiveName = "lua.zip";

    /// <summary>1980-01-01 00:00, the earliest time a zip entry can hold; written as it stands, whatever the time zone.</summary>
    private static readonly DateTimeOffset Stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private const CompressionLevel Level = CompressionLevel.Optimal;

    /// <summary>A regular file readable by all, writable by its owner (Unix mode 100644 in the high 16 bits).</summary>
    private const int FileAttributes = 0x81A4 << 16;

    /// <summary>An archive of the given files: entry name and the file on disk that it holds.</summary>
    public static byte[] Build(IEnumerable<(string EntryName, string File)> files)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, file) in files.OrderBy(f => f.EntryName, StringComparer.Ordinal))
            {
                var entry = zip.CreateEntry(name, Level);
                entry.LastWriteTime = Stamp;
                entry.ExternalAttributes = FileAttributes;
                using var output = entry.Open();
                using var input = File.OpenRead(file);
                input.CopyTo(output);
            }
        }
        return memory.ToArray();
    }
}
