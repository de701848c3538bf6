using System.Security.Cryptography;
using System.Text;

namespace Kestrine.Formats;

/// <summary>
/// The encrypted form of an asset bundle: a 5-byte marker in place of the bundle signature, then a region
/// of 50 to 99 bytes combined with a repeating key (the key name followed by 8 bytes from the file's own
/// tail). Everything after the region, the tail included, is the plain bundle.
/// </summary>
/// <remarks>
/// For a file of L bytes: the key offset P = 8 + b[L-21] mod 8, the region length E = 50 + b[L-22] mod 50,
/// the file key the 8 bytes from L-20-P (a 0 stands for the low byte of its own position), and byte j of the
/// keystream is key[j mod K] for the K bytes of name and file key. Combining is a XOR, so one routine both
/// encrypts and decrypts.
/// </remarks>
public static class EncryptedBundleLayout
{
    public const byte MarkerLetter = 0x4B; // 'K'

    /// <summary>Length of the marker, and of the signature it replaces.</summary>
    public const int HeadLength = 5;

    /// <summary>Number of file key bytes, and the modulus of the key offset.</summary>
    public const int FileKeyLength = 8;

    /// <summary>Base and modulus of the region length.</summary>
    public const int RegionBase = 50;

    /// <summary>Distance of the key block from the end of the file.</summary>
    public const int TailDistance = 20;

    /// <summary>Files shorter than this are never decrypted from a path, so the encrypted form is padded to it.</summary>
    public const int MinimumLength = 200;

    /// <summary>The marker: 'K' and four ASCII digits.</summary>
    public static bool IsMarked(ReadOnlySpan<byte> head)
    {
        if (head.Length < HeadLength || head[0] != MarkerLetter)
            return false;
        for (int i = 1; i < HeadLength; i++)
        {
            if (head[i] < (byte)'0' || head[i] > (byte)'9')
                return false;
        }
        return true;
    }

    /// <summary>P, the key block's distance before the tail, from the byte at L-21.</summary>
    public static int KeyOffset(byte keyOffsetByte) => FileKeyLength + keyOffsetByte % FileKeyLength;

    /// <summary>E, the length of the combined region, from the byte at L-22.</summary>
    public static int RegionLength(byte regionLengthByte) => RegionBase + regionLengthByte % RegionBase;

    /// <summary>
    /// Copies the file key bytes that start at file position <paramref name="keyStart"/> into
    /// <paramref name="key"/>; a zero byte stands for the low 8 bits of its own position.
    /// </summary>
    public static void FileKey(ReadOnlySpan<byte> fileBytes, long keyStart, Span<byte> key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            byte b = fileBytes[i];
            key[i] = b != 0 ? b : unchecked((byte)(keyStart + i));
        }
    }

    /// <summary>
    /// Turns <paramref name="piece"/>, the file's bytes from <paramref name="position"/> on, into plain bundle
    /// bytes in place: the marker becomes the signature and the region is combined with the keystream.
    /// </summary>
    public static void Decrypt(Span<byte> piece, long position, ReadOnlySpan<byte> signature,
        ReadOnlySpan<byte> keys, int regionLength)
    {
        int headLen = signature.Length;
        long end = position + piece.Length;
        if (position < headLen)
        {
            int upTo = (int)Math.Min(end, headLen);
            for (int q = (int)position; q < upTo; q++)
                piece[q - (int)position] = signature[q];
        }
        Combine(piece, position, keys, headLen, regionLength);
    }

    /// <summary>
    /// The encrypted form of <paramref name="plainBundle"/> under <paramref name="keyName"/>. A tail that keys
    /// the file is appended (bundles ignore bytes after their last entry): a digest of the bundle, so each
    /// bundle gets its own key bytes and region length; the file is padded to <see cref="MinimumLength"/>.
    /// The marker's digits are the plain length modulo 10000.
    /// </summary>
    public static byte[] Encrypt(byte[] plainBundle, string keyName)
    {
        ArgumentNullException.ThrowIfNull(plainBundle);
        ArgumentNullException.ThrowIfNull(keyName);
        if (plainBundle.Length < HeadLength)
            throw new ArgumentException($"a bundle of {plainBundle.Length} bytes has no signature to replace");
        byte[] tail = SHA256.HashData(plainBundle);
        int length = Math.Max(plainBundle.Length + tail.Length, MinimumLength);
        var file = new byte[length];
        plainBundle.CopyTo(file, 0);
        tail.CopyTo(file, length - tail.Length);

        int region = RegionLength(file[length - TailDistance - 2]);
        int keyStart = length - TailDistance - KeyOffset(file[length - TailDistance - 1]);
        byte[] name = Encoding.UTF8.GetBytes(keyName);
        var key = new byte[name.Length + FileKeyLength];
        name.CopyTo(key, 0);
        FileKey(file.AsSpan(keyStart, FileKeyLength), keyStart, key.AsSpan(name.Length));

        Encoding.ASCII.GetBytes($"K{plainBundle.Length % 10000:D4}").CopyTo(file, 0);
        Combine(file, 0, key, HeadLength, region);
        return file;
    }

    /// <summary>XORs the part of the region [head, head + regionLength) that <paramref name="piece"/> covers with the keystream.</summary>
    private static void Combine(Span<byte> piece, long position, ReadOnlySpan<byte> keys, int head, int regionLength)
    {
        long from = Math.Max(position, head);
        long to = Math.Min(position + piece.Length, head + regionLength);
        if (from >= to)
            return;
        int k = (int)((from - head) % keys.Length);
        for (long q = from; q < to; q++)
        {
            piece[(int)(q - position)] ^= keys[k];
            if (++k == keys.Length)
                k = 0;
        }
    }
}
