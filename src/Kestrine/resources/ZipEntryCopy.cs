using System.IO.Compression;
using Kestrine.Formats;

namespace Kestrine;

/// <summary>
/// Writes one zip entry to a file through a caller's buffer, checking the data against the entry's stated size
/// and checksum. Shared by the boot's unpacking of lua.zip and the background unzip jobs.
/// </summary>
internal static class ZipEntryCopy
{
    /// <summary>The size of the buffer the entry's data is copied through.</summary>
    public const int BufferSize = 2048;

    // The decompressor fills this much at a time; the copy into the file still goes through the caller's buffer.
    private const int ReadAheadSize = 64 * 1024;
    private const int FileBufferSize = 64 * 1024;

    /// <summary>Creates or replaces <paramref name="path"/> with the entry's data; throws
    /// <see cref="InvalidDataException"/> when the data does not match the entry.</summary>
    public static void Copy(ZipArchiveEntry entry, string path, byte[] buffer)
    {
        long expected = entry.Length;
        using var source = new BufferedStream(entry.Open(), ReadAheadSize);
        using var output = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = FileBufferSize,
            PreallocationSize = PlausibleLength(entry),
        });
        uint crc = 0;
        long total = 0;
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            if (total > expected)
                throw new InvalidDataException("entry " + entry.FullName + " holds more data than its stated size");
            crc = Crc32.Update(crc, buffer.AsSpan(0, n));
            output.Write(buffer, 0, n);
        }
        if (total != expected || crc != entry.Crc32)
            throw new InvalidDataException("entry " + entry.FullName + " is damaged (size or checksum differs)");
    }

    /// <summary>
    /// The entry's stated size when its compressed data could really hold that much, else 0. Reserving the
    /// space up front makes writing markedly faster; a size no deflate stream could reach is not reserved
    /// (the copy then fails on the size check).
    /// </summary>
    private static long PlausibleLength(ZipArchiveEntry entry)
    {
        const long MaxDeflateRatio = 1032;
        return entry.Length <= entry.CompressedLength * MaxDeflateRatio + 1024 ? entry.Length : 0;
    }
}
