using System.IO.Compression;
using System.Security.Cryptography;
using Kestrine.Formats;

namespace Kestrine;

/// <summary>
/// Checks a file the boot copies out of the package against what the package states about it: the md5 and
/// size of its files.txt line, and on android also the checksum and size of its entry in the package archive
/// (an entry whose data was damaged is otherwise read without complaint). A mismatch is reported with the
/// entry's name, so the error names the damaged file rather than whatever later fails to read it.
/// </summary>
internal sealed class PackageEntryCheck
{
    private readonly string _archive;
    private Dictionary<string, (uint Crc, long Length)>? _entries;

    /// <param name="archive">The package archive whose entries the copies are checked against.</param>
    public PackageEntryCheck(string archive) => _archive = archive;

    /// <summary>Why the data of the archive entry named after "!/" in <paramref name="url"/> is not what the archive
    /// states, or null when it is (or the archive does not hold that entry).</summary>
    public string? AgainstArchive(string url, ReadOnlySpan<byte> data)
    {
        int bang = url.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0)
            return null;
        string name = url[(bang + 2)..];
        if (!Entries().TryGetValue(name, out var stated))
            return null;
        if (data.Length != stated.Length)
            return "the package entry " + name + " gave " + data.Length + " bytes where the archive states " + stated.Length;
        uint crc = Crc32.Update(0, data);
        return crc == stated.Crc ? null
            : "the package entry " + name + " is damaged: its data's checksum " + crc.ToString("x8")
              + " differs from the " + stated.Crc.ToString("x8") + " the archive states";
    }

    /// <summary>Why the data is not the file that <paramref name="listLine"/> of files.txt states, or null when it
    /// is (or the line states no md5 and size).</summary>
    public static string? AgainstList(string name, ReadOnlySpan<byte> data, string? listLine) =>
        Compare(name, data.Length, Convert.ToHexStringLower(MD5.HashData(data)), listLine);

    /// <summary>Replaces <paramref name="target"/> (a file of that name is deleted first, never written through) with
    /// a copy of a package file, hashing what it writes, and throws <see cref="InvalidDataException"/> (with the
    /// copy deleted) when the file is not what its files.txt line states.</summary>
    public static void CopyChecked(string source, string target, string name, string? listLine)
    {
        if (File.Exists(target))
            File.Delete(target);
        using (var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5))
        {
            long length = 0;
            using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024))
            using (var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                var buffer = new byte[64 * 1024];
                int n;
                while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
                {
                    md5.AppendData(buffer, 0, n);
                    output.Write(buffer, 0, n);
                    length += n;
                }
            }
            string? mismatch = Compare(name, length, Convert.ToHexStringLower(md5.GetHashAndReset()), listLine);
            if (mismatch == null)
                return;
            File.Delete(target);
            throw new InvalidDataException(mismatch);
        }
    }

    private static string? Compare(string name, long length, string md5, string? listLine)
    {
        if (listLine == null || ResourceListFile.StatedContent(listLine) is not { } stated)
            return null;
        if (length == stated.Size && md5 == stated.Md5)
            return null;
        return "the package's " + name + " has " + length + " bytes with md5 " + md5 + ", but " + ResourceListFile.FileName
            + " states " + stated.Size + " bytes with md5 " + stated.Md5 + ": the package is damaged";
    }

    private Dictionary<string, (uint Crc, long Length)> Entries()
    {
        if (_entries != null)
            return _entries;
        _entries = new Dictionary<string, (uint, long)>(StringComparer.Ordinal);
        using ZipArchive zip = ZipFile.OpenRead(_archive);
        foreach (ZipArchiveEntry entry in zip.Entries)
            _entries.TryAdd(entry.FullName, (entry.Crc32, entry.Length));
        return _entries;
    }
}
