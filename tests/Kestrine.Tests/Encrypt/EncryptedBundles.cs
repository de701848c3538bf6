using System.Text;
using Corvel.encrypt;

namespace Kestrine.Tests.Encrypt;

/// <summary>
/// Encrypted bundle fixtures written straight from the layout: P = 8 + b[L-21] mod 8, E = 50 + b[L-22] mod 50,
/// key = name + the 8 bytes at L-20-P (a 0 stands for its position's low byte), region 5 .. 4+E XORed.
/// </summary>
internal static class EncryptedBundles
{
    public static byte[] Name(string? name) => name == null ? [] : Encoding.UTF8.GetBytes(name);

    /// <summary>Random bytes behind the marker "K" + four digits, with zeros scattered in (they exercise the key rule).</summary>
    public static byte[] Marked(int length, int seed)
    {
        var bytes = Random(length, seed);
        byte[] marker = "K9071"u8.ToArray();
        marker.AsSpan(0, Math.Min(5, length)).CopyTo(bytes);
        return bytes;
    }

    /// <summary>A plain bundle: the signature, then random bytes with zeros scattered in.</summary>
    public static byte[] Plain(int length, int seed)
    {
        var bytes = Random(length, seed);
        Corvel.encrypt.Encrypt.BundleSignature.AsSpan(0, Math.Min(5, length)).CopyTo(bytes);
        return bytes;
    }

    private static byte[] Random(int length, int seed)
    {
        var random = new Random(seed);
        var bytes = new byte[length];
        random.NextBytes(bytes);
        for (int i = 0; i < length; i += 1 + random.Next(6))
            bytes[i] = 0;
        return bytes;
    }

    /// <summary>The plain bundle of a marked file, or null when the file is too short for the layout.</summary>
    public static byte[]? Decode(byte[] file, byte[] name)
    {
        int length = file.Length;
        if (length < 22)
            return null;
        int p = 8 + file[length - 21] % 8;
        int e = 50 + file[length - 22] % 50;
        if (length < 20 + p || length < 5 + e)
            return null;
        var key = Key(file, name, length - 20 - p);
        var plain = (byte[])file.Clone();
        Corvel.encrypt.Encrypt.BundleSignature.CopyTo(plain, 0);
        for (int j = 0; j < e; j++)
            plain[5 + j] ^= key[j % key.Length];
        return plain;
    }

    /// <summary>What the packer writes for a plain bundle whose region does not reach its tail.</summary>
    public static byte[] Encode(byte[] plain, byte[] name, string digits = "2024")
    {
        int length = plain.Length;
        int p = 8 + plain[length - 21] % 8;
        int e = 50 + plain[length - 22] % 50;
        if (5 + e > length - 20 - p)
            throw new ArgumentException("the region would reach the key bytes");
        var key = Key(plain, name, length - 20 - p);
        var file = (byte[])plain.Clone();
        Encoding.ASCII.GetBytes("K" + digits).CopyTo(file, 0);
        for (int j = 0; j < e; j++)
            file[5 + j] ^= key[j % key.Length];
        return file;
    }

    public static int RegionLength(byte[] file) => 50 + file[file.Length - 22] % 50;

    private static byte[] Key(byte[] file, byte[] name, int keyStart)
    {
        var key = new byte[name.Length + 8];
        name.CopyTo(key, 0);
        for (int i = 0; i < 8; i++)
        {
            byte b = file[keyStart + i];
            key[name.Length + i] = b != 0 ? b : (byte)((keyStart + i) % 256);
        }
        return key;
    }
}
