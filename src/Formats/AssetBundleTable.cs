using System.Buffers.Binary;
using System.Text;

namespace Kestrine.Formats;

/// <summary>One entry of an asset bundle's table: where its data lies in the file and what it holds.</summary>
public sealed record AssetBundleEntry(string Name, AssetKind Kind, int Offset, int Length);

/// <summary>Reads and checks the table of an asset bundle (the layout is in AssetBundleLayout.cs).</summary>
public static class AssetBundleTable
{
    /// <summary>
    /// The entries of a bundle of <paramref name="length"/> bytes, in table order. <paramref name="read"/>
    /// gives exactly the bytes asked for (offset, count), which always lie inside the file. A file that is not
    /// a bundle, or whose table is cut or inconsistent, fails with <see cref="InvalidDataException"/>.
    /// </summary>
    public static List<AssetBundleEntry> Read(long length, Func<long, int, byte[]> read)
    {
        if (length < AssetBundleLayout.HeaderLength)
            throw new InvalidDataException($"{length} bytes are too short for an asset bundle");
        byte[] header = read(0, AssetBundleLayout.HeaderLength);
        if (!header.AsSpan(0, AssetBundleLayout.SignatureLength).SequenceEqual(AssetBundleLayout.Signature))
            throw new InvalidDataException("not an asset bundle (the first five bytes are not \"KBND1\"; an encrypted bundle must be decrypted first)");
        int count = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(AssetBundleLayout.SignatureLength));
        if (count < 0 || count > (length - AssetBundleLayout.HeaderLength) / AssetBundleLayout.EntryFixedLength)
            throw new InvalidDataException($"the entry count {count} doesn't fit a bundle of {length} bytes");

        var entries = new List<AssetBundleEntry>(count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long at = AssetBundleLayout.HeaderLength;
        byte[] Next(int n, int entry)
        {
            if (at + n > length)
                throw new InvalidDataException($"the table ends inside entry {entry} (at byte {length})");
            byte[] bytes = read(at, n);
            at += n;
            return bytes;
        }
        for (int i = 0; i < count; i++)
        {
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(Next(2, i));
            string entryName = Encoding.UTF8.GetString(Next(nameLength, i));
            byte[] rest = Next(9, i);
            var kind = (AssetKind)rest[0];
            int offset = BinaryPrimitives.ReadInt32LittleEndian(rest.AsSpan(1));
            int size = BinaryPrimitives.ReadInt32LittleEndian(rest.AsSpan(5));
            if (entryName.Length == 0)
                throw new InvalidDataException($"table entry {i} has no name");
            if (!Enum.IsDefined(kind))
                throw new InvalidDataException($"the entry '{entryName}' has an unknown kind {(int)kind}");
            if (offset < 0 || size < 0 || (long)offset + size > length)
                throw new InvalidDataException($"the data of the entry '{entryName}' ({size} bytes at {offset}) lies outside the bundle of {length} bytes");
            if (!seen.Add(entryName))
                throw new InvalidDataException($"the entry name '{entryName}' appears twice");
            entries.Add(new AssetBundleEntry(entryName, kind, offset, size));
        }
        return entries;
    }
}
