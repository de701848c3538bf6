/*
 * Walks a cursor through one payload: the Read methods obtain their bytes from Take and decode
 * them as little-endian, so fields must be read in the order they were written.
 */
using System.Buffers.Binary;
using System.Text;

namespace DevServer.Game;

/// <summary>Reads the fields of one client payload in order; running past the end throws <see cref="InvalidDataException"/>.</summary>
public ref struct PayloadReader(ReadOnlySpan<byte> payload)
{
    private readonly ReadOnlySpan<byte> _payload = payload;
    private int _at;

    public int Remaining => _payload.Length - _at;

    public byte ReadByte() => Take(1)[0];

    public short ReadShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public string ReadString()
    {
        short count = ReadShort();
        // Take's length check lets a negative count through, so it is refused here.
        if (count < 0)
            throw new InvalidDataException($"a string with the negative byte count {count}");
        return Encoding.UTF8.GetString(Take(count));
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Tested before the cursor moves: with 3 bytes left, a 4-byte take throws and _at stays
        // put.
        if (count > Remaining)
            throw new InvalidDataException($"the payload ends after {_payload.Length} bytes, {count} more were expected at byte {_at}");
        var span = _payload.Slice(_at, count);
        _at += count;
        return span;
    }
}
