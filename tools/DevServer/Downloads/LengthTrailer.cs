using System.Buffers.Binary;

namespace DevServer.Downloads;

/// <summary>
/// The 6 bytes a thread download finds after the file: 2 bytes the client does not read (zero here), then the
/// file's length as a 32-bit little-endian value.
/// </summary>
public static class LengthTrailer
{
    public const int Size = 6;

    public static byte[] For(long fileLength)
    {
        var trailer = new byte[Size];
        BinaryPrimitives.WriteInt32LittleEndian(trailer.AsSpan(2), checked((int)fileLength));
        return trailer;
    }
}
