/*
 * Collects entries in memory and lays them out as one byte array that AssetBundleTable can read
 * back. Add is the single way in and checks each entry, so ToArray has only the total size left to
 * check. ToArray passes over the entries twice, first to size the table and the data, then to
 * write both in the order of adding. It changes no state, so entries may be added and the file
 * built again afterwards.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kestrine.Formats;

/// <summary>Builds an asset bundle file from named entries (the layout is in AssetBundleLayout.cs).</summary>
public sealed class AssetBundleWriter
{
    private readonly List<(byte[] Name, string Text, AssetKind Kind, byte[] Data)> _entries = new();
    /// <summary>
    /// Ordinal like the reader's own duplicate check, so "Logo" and "logo" are two entries.
    /// </summary>
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public static byte[] Signature => AssetBundleLayout.Signature.ToArray();

    /// <summary>The kind a file is stored as, by its extension: pictures, template JSON, text, or bytes.</summary>
    public static AssetKind KindOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
        ".json" => AssetKind.Template,
        ".txt" or ".lua" or ".xml" or ".csv" or ".html" or ".yaml" => AssetKind.Text,
        _ => AssetKind.Bytes,
    };

    /// <summary>The entry name of a file: its "/"-separated relative path without the extension.</summary>
    public static string NameOf(string relativePath)
    {
        string path = relativePath.Replace('\\', '/');
        string ext = Path.GetExtension(path);
        // Dropping the extension makes "a/logo.png" and "a/logo.json" both "a/logo", and Add
        // refuses the second.
        return ext.Length == 0 ? path : path[..^ext.Length];
    }

    public void Add(string name, AssetKind kind, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (name.Length == 0)
            throw new ArgumentException("an asset bundle entry needs a name");
        if (!Enum.IsDefined(kind))
            throw new ArgumentException($"the asset bundle entry '{name}' has an unknown kind {(int)kind}");
        byte[] nameBytes = Encoding.UTF8.GetBytes(name);
        // The table stores the UTF-8 byte count in 16 bits; this limit keeps the cast in ToArray
        // lossless.
        if (nameBytes.Length > ushort.MaxValue)
            throw new ArgumentException($"the asset bundle entry name '{name[..32]}…' is longer than {ushort.MaxValue} bytes");
        // Comes after the other checks, so a rejected entry doesn't reserve its name.
        if (!_names.Add(name))
            throw new ArgumentException($"the asset bundle already has an entry '{name}'");
        // Keeps a reference to the data, not a copy: changes to the array before ToArray end up in
        // the file.
        _entries.Add((nameBytes, name, kind, data));
    }

    public void AddText(string name, string text) => Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds the file at <paramref name="path"/> under <paramref name="name"/>, its kind taken from its extension.</summary>
    public void AddFile(string name, string path) => Add(name, KindOf(path), File.ReadAllBytes(path));

    public byte[] ToArray()
    {
        // Summed as long so that the size check sees the true total instead of an overflowed one.
        long tableLength = 0;
        long dataLength = 0;
        foreach (var e in _entries)
        {
            tableLength += AssetBundleLayout.EntryFixedLength + e.Name.Length;
            dataLength += e.Data.Length;
        }
        long total = AssetBundleLayout.HeaderLength + tableLength + dataLength;
        if (total > int.MaxValue)
            throw new InvalidOperationException($"an asset bundle of {total} bytes is larger than the format allows ({int.MaxValue})");

        var file = new byte[total];
        AssetBundleLayout.Signature.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(AssetBundleLayout.SignatureLength), _entries.Count);
        int at = AssetBundleLayout.HeaderLength;
        // Data starts right after the table: a single entry "a" has a 12-byte table, so its data
        // begins at 9 + 12 = 21.
        int dataAt = (int)(AssetBundleLayout.HeaderLength + tableLength);
        foreach (var e in _entries)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(at), (ushort)e.Name.Length);
            at += 2;
            e.Name.CopyTo(file, at);
            at += e.Name.Length;
            file[at++] = (byte)e.Kind;
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at), dataAt);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at + 4), e.Data.Length);
            at += 8;
            e.Data.CopyTo(file, dataAt);
            // Empty data leaves this unmoved, so the next entry gets the same offset.
            dataAt += e.Data.Length;
        }
        return file;
    }
}
