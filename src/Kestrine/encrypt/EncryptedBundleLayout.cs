namespace Corvel.encrypt;

/// <summary>
/// The encrypted form of an asset bundle: a 5-byte marker in place of the bundle signature, then a region
/// of 50 to 99 bytes combined with a repeating key (the key name followed by 8 bytes from the file's own
/// tail). Everything after the region, the tail included, is the plain bundle.
/// </summary>
internal static class EncryptedBundleLayout
{
    public const byte MarkerLetter = 0x4B; // 'K'

    /// <summary>The marker: 'K' and four ASCII digits.</summary>
    public static bool IsMarked(ReadOnlySpan<byte> head, int headLen)
    {
        if (head.Length < headLen || head[0] != MarkerLetter)
            return false;
        for (int i = 1; i < headLen; i++)
        {
            if (head[i] < (byte)'0' || head[i] > (byte)'9')
                return false;
        }
        return true;
    }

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

        long from = Math.Max(position, headLen);
        long to = Math.Min(end, headLen + regionLength);
        if (from >= to)
            return;
        int k = (int)((from - headLen) % keys.Length);
        for (long q = from; q < to; q++)
        {
            piece[(int)(q - position)] ^= keys[k];
            if (++k == keys.Length)
                k = 0;
        }
    }
}
