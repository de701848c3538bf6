using System.IO.Compression;
using System.Text;

namespace Kestrine.Tests.Resources;

/// <summary>Small archives built in memory, one per fault they show.</summary>
internal static class ZipFixtures
{
    /// <summary>An archive with the given entries; a null content makes a folder entry.</summary>
    public static byte[] Build(params (string Name, string? Content)[] entries)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach (var (name, content) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                if (content == null)
                    continue;
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(content));
            }
        }
        return memory.ToArray();
    }

    public static byte[] Good() => Build(
        ("readme.txt", "top"),
        ("art/", null),
        ("art/icons/a.txt", new string('a', 5000)),
        ("art/b.txt", "bee"));

    public static byte[] OnlyFolders() => Build(("one/", null), ("one/two/", null), ("three/", null));

    /// <summary>A good entry, then one that climbs out of the target, then a good one.</summary>
    public static byte[] Climbing(string badName) => Build(("first.txt", "1"), (badName, "escaped"), ("last.txt", "3"));

    /// <summary>Two good entries, then one whose stored data has a flipped byte (its checksum no longer fits).</summary>
    public static byte[] DamagedThirdEntry()
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            Add(zip, "a.txt", "first", CompressionLevel.Optimal);
            Add(zip, "b.txt", "second", CompressionLevel.Optimal);
            Add(zip, "c.txt", "MARKER-third-entry-data", CompressionLevel.NoCompression);
        }
        var bytes = memory.ToArray();
        int at = IndexOf(bytes, Encoding.ASCII.GetBytes("MARKER"));
        bytes[at] ^= 0x20;
        return bytes;
    }

    /// <summary>One small entry whose central directory states <paramref name="statedSize"/> uncompressed bytes.</summary>
    public static byte[] WithStatedSize(string name, uint statedSize)
    {
        var bytes = Build((name, "small"));
        int directory = IndexOf(bytes, [0x50, 0x4B, 0x01, 0x02]);
        BitConverter.TryWriteBytes(bytes.AsSpan(directory + 24, 4), statedSize);
        return bytes;
    }

    /// <summary>A good archive cut short: its directory at the end is missing.</summary>
    public static byte[] Truncated()
    {
        var bytes = Good();
        return bytes[..(bytes.Length / 2)];
    }

    private static void Add(ZipArchive zip, string name, string content, CompressionLevel level)
    {
        using var stream = zip.CreateEntry(name, level).Open();
        stream.Write(Encoding.UTF8.GetBytes(content));
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        int at = haystack.AsSpan().IndexOf(needle);
        if (at < 0)
            throw new InvalidOperationException("fixture marker not found");
        return at;
    }
}
