using System.Buffers.Binary;
using System.Text;

namespace Packer.Bundles;

/// <summary>
/// Writes the engine's asset bundle file (layout and signature "KBND1": src/Engine/Bundles/AssetBundleFormat.cs,
/// the same as Engine.AssetBundleWriter writes). The packer carries this small copy so that it builds
/// without the engine and its native graphics library.
/// </summary>
public sealed class BundleFileWriter
{
    private readonly List<(byte[] Name, byte Kind, byte[] Data)> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds the file under its relative path without extension; the kind follows from the extension.</summary>
    public void AddFile(string relativePath, string path)
    {
        string name = relativePath.Replace('\\', '/');
        string ext = Path.GetExtension(name).ToLowerInvariant();
        if (ext.Length > 0)
            name = name[..^ext.Length];
        byte kind = ext switch
        {
            ".png" or ".jpg" or ".jpeg" => 1,
            ".txt" or ".lua" or ".xml" or ".csv" or ".html" or ".yaml" => 2,
            ".json" => 3,
            _ => 4,
        };
        byte[] nameBytes = Encoding.UTF8.GetBytes(name);
        if (nameBytes.Length == 0 || nameBytes.Length > ushort.MaxValue)
            throw new PackerException("the bundle entry name of " + path + " is empty or too long");
        if (_entries.Any(e => e.Name.AsSpan().SequenceEqual(nameBytes)))
            throw new PackerException("two files of the bundle have the entry name " + name + " (" + path + ")");
        _entries.Add((nameBytes, kind, File.ReadAllBytes(path)));
    }

    public byte[] ToArray()
    {
        long table = _entries.Sum(e => 11L + e.Name.Length);
        long total = 9 + table + _entries.Sum(e => (long)e.Data.Length);
        if (total > int.MaxValue)
            throw new PackerException("a bundle of " + total + " bytes is larger than the format allows");
        var file = new byte[total];
        "KBND1"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(5), _entries.Count);
        int at = 9, dataAt = (int)(9 + table);
        foreach (var (name, kind, data) in _entries)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(at), (ushort)name.Length);
            name.CopyTo(file, at + 2);
            at += 2 + name.Length;
            file[at] = kind;
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at + 1), dataAt);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(at + 5), data.Length);
            at += 9;
            data.CopyTo(file, dataAt);
            dataAt += data.Length;
        }
        return file;
    }
}
