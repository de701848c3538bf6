using System.Buffers.Binary;
using System.Text;

namespace Corvel.socket;

/// <summary>
/// The protocol values. Integer writers take the script's number as a double and narrow it with
/// <see cref="ScriptNumber"/> (toward zero, then the low bits of the width), so scripts can write unsigned
/// values through the signed writer of the same width.
/// </summary>
public partial class ByteArray
{
    // Replaces invalid sequences with U+FFFD and writes no byte-order mark.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    // Each writer narrows its number before it reserves room, so a failed conversion changes nothing.
    public void writeByte(double b)
    {
        var value = unchecked((byte)ScriptNumber.TruncateToInt64(b, nameof(writeByte)));
        Reserve(1)[0] = value;
    }

    public sbyte readByte() => unchecked((sbyte)Take(1, nameof(readByte))[0]);

    public byte readUByte() => Take(1, nameof(readUByte))[0];


    public void writeBoolean(bool b) => Reserve(1)[0] = b ? (byte)1 : (byte)0;

    public bool readBoolean() => Take(1, nameof(readBoolean))[0] != 0;

    public void writeShort(double v)
    {
        var value = unchecked((short)ScriptNumber.TruncateToInt64(v, nameof(writeShort)));
        BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);
    }

    public short readShort() => BinaryPrimitives.ReadInt16LittleEndian(Take(2, nameof(readShort)));

    public ushort readUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, nameof(readUShort)));

    public void writeInt(double v)
    {
        var value = unchecked((int)ScriptNumber.TruncateToInt64(v, nameof(writeInt)));
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    }

    public int readInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, nameof(readInt)));

    public uint readUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, nameof(readUInt)));

    /// <summary>Stores the number truncated toward zero as a signed 64-bit integer.</summary>
    public void writeNumber(double v)
    {
        var value = ScriptNumber.TruncateToInt64(v, nameof(writeNumber));
        BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
    }

    public double readNumber() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, nameof(readNumber)));

    /// <summary>
    /// A short string: a signed 16-bit byte count, then the UTF-8 bytes. Nothing is written for null. A text
    /// of more than 32,767 bytes fails instead of writing a count that a reader would take as negative.
    /// </summary>
    public void writeString(string? s)
    {
        if (s == null)
            return;
        // Usually the text is encoded in one pass straight after the room for its count; only a text that
        // might not fit a short string is counted first.
        int n = s.Length <= MaxCharsEncodedInOnePass ? 0 : Utf8.GetByteCount(s);
        if (n > short.MaxValue)
            throw new ArgumentException(
                $"ByteArray.writeString: {n} UTF-8 bytes do not fit a short string (at most {short.MaxValue}); " +
                "write a long string with writeInt and writeStringNoLenth");
        int room = n > 0 ? n : Utf8.GetMaxByteCount(s.Length);
        EnsureRoom(2 + room);
        long start = _position;
        int gap = (int)Math.Max(0, start - _length);
        n = Utf8.GetBytes(s, _bytes.AsSpan((int)start + 2, room));
        if (gap > 0)
            _bytes.AsSpan(_length, gap).Clear();
        BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan((int)start), (short)n);
        _position = start + 2 + n;
        _length = (int)Math.Max(_length, _position);
    }

    // Any text this long has at most 32,767 UTF-8 bytes (three per UTF-16 unit at most).
    private const int MaxCharsEncodedInOnePass = short.MaxValue / 3 - 1;

    /// <summary>The UTF-8 bytes of <paramref name="s"/> without a count.</summary>
    public void writeStringNoLenth(string? s)
    {
        if (s == null)
        {
            RequireStream();
            throw new ArgumentException("ByteArray.writeStringNoLenth: the text is nil");
        }
        Utf8.GetBytes(s, Reserve(Utf8.GetByteCount(s)));
    }

    public string readString()
    {
        long start = _position;
        int count = BinaryPrimitives.ReadInt16LittleEndian(Take(2, nameof(readString)));
        return ReadCountedText(count, start, nameof(readString));
    }

    public string readIntString()
    {
        long start = _position;
        int count = BinaryPrimitives.ReadInt32LittleEndian(Take(4, nameof(readIntString)));
        return ReadCountedText(count, start, nameof(readIntString));
    }

    /// <summary>Decodes up to <paramref name="count"/> bytes; a count past the end takes what is left.</summary>
    private string ReadCountedText(int count, long prefixStart, string operation)
    {
        if (count < 0)
        {
            _position = prefixStart;
            throw new InvalidDataException($"ByteArray.{operation}: the byte count {count} is negative");
        }
        int available = (int)Math.Max(0, _length - _position);
        int n = Math.Min(count, available);
        string text = n == 0 ? "" : Utf8.GetString(_bytes, (int)_position, n);
        _position += n;
        return text;
    }
}
