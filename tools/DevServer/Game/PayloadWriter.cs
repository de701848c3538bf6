/*
 * Appends fields to a growing buffer, starting with the message id, and hands out the finished
 * payload through ToArray. The Write methods reserve their bytes through Room and return the
 * writer, so calls chain in field order.
 */
using System.Buffers.Binary;
using System.Text;

namespace DevServer.Game;

/// <summary>
/// Builds one payload the way the client's byte buffer reads it: little-endian numbers, strings as UTF-8
/// with a signed 16-bit byte count in front.
/// </summary>
public sealed class PayloadWriter
{
    private byte[] _bytes = new byte[64];
    private int _length;

    public PayloadWriter(MessageId id) => WriteShort((short)id);

    public int Length => _length;

    public PayloadWriter WriteByte(byte value)
    {
        Room(1)[0] = value;
        return this;
    }

    public PayloadWriter WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public PayloadWriter WriteShort(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(Room(2), value);
        return this;
    }

    public PayloadWriter WriteInt(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);
        return this;
    }

    /// <summary>The client's 8-byte number: a signed 64-bit integer.</summary>
    public PayloadWriter WriteNumber(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Room(8), value);
        return this;
    }

    public PayloadWriter WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        // The limit counts encoded bytes, not characters: 11000 characters of 3 bytes each make
        // 33000, over 32767.
        if (count > short.MaxValue)
            throw new ArgumentException($"a string of {count} UTF-8 bytes is longer than a short string can be ({short.MaxValue})");
        WriteShort((short)count);
        Encoding.UTF8.GetBytes(value, Room(count));
        return this;
    }

    /// <summary>
    /// A copy of the used part only, so later writes do not alter it.
    /// </summary>
    public byte[] ToArray() => _bytes.AsSpan(0, _length).ToArray();

    /// <summary>
    /// Fill the returned span before the next call, which may move the buffer to a new array.
    /// </summary>
    private Span<byte> Room(int count)
    {
        // Doubles, or grows to the exact need if larger: at length 4, 1000 more bytes give 1004,
        // not 128.
        if (_length + count > _bytes.Length)
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
        var span = _bytes.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
