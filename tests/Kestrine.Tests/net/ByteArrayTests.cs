/*
 * Pins down the binary format and the state rules of ByteArray, a little-endian buffer with one
 * position shared by reads and writes. Written and Loaded prepare buffers for the tests: the first
 * returns the bytes that a series of writes leaves, the second gives a buffer ready for reading.
 * Tables of named delegates then cover writes, reads, loads and failing calls. The rules behind
 * them are that reading needs a load first, that a failed call leaves position and content alone,
 * and that after reSet the buffer needs init before further use.
 */
using Corvel.socket;

namespace Kestrine.Tests.Net;

public class ByteArrayTests
{
    /// <summary>
    /// Returns the whole content wherever the last write left the position, so cases that move back
    /// and overwrite still show every byte.
    /// </summary>
    private static byte[] Written(Action<ByteArray> write)
    {
        var buffer = new ByteArray();
        write(buffer);
        return buffer.getSendBytes();
    }

    /// <summary>
    /// Loading both creates the reader and rewinds to 0, so the result can be read at once, which a
    /// buffer that was only written cannot.
    /// </summary>
    private static ByteArray Loaded(params byte[] content)
    {
        var buffer = new ByteArray();
        buffer.loadBytes(content, 0);
        return buffer;
    }

    /// <summary>
    /// Numeric arguments are cut toward zero and then reduced to the low bits: 300 is 0x12C and
    /// stores 0x2C, 70000 is 0x11170 and stores 0x70, 0x11, and -2.9 becomes -2, stored as 0xFE. A
    /// string is preceded by a 16-bit count of its UTF-8 bytes, not its characters, so the one
    /// character U+00E9 gets the count 2. A null string writes nothing, not even a count, while an
    /// empty one writes a count of zero.
    /// </summary>
    public static TheoryData<string, Action<ByteArray>, byte[]> Writes => new()
    {
        { "byte", b => b.writeByte(0x7F), [0x7F] },
        { "byte keeps the low 8 bits", b => b.writeByte(300), [0x2C] },
        { "byte of -1", b => b.writeByte(-1), [0xFF] },
        { "byte truncates toward zero", b => b.writeByte(-2.9), [0xFE] },
        { "short", b => b.writeShort(0x0102), [0x02, 0x01] },
        { "short keeps the low 16 bits", b => b.writeShort(70000), [0x70, 0x11] },
        { "short of 65535", b => b.writeShort(65535), [0xFF, 0xFF] },
        { "short truncates toward zero", b => b.writeShort(-1.5), [0xFF, 0xFF] },
        { "int", b => b.writeInt(0x01020304), [0x04, 0x03, 0x02, 0x01] },
        { "int takes an unsigned value", b => b.writeInt(4294967295), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "int truncates toward zero", b => b.writeInt(-2.7), [0xFE, 0xFF, 0xFF, 0xFF] },
        { "number -1.9 is -1", b => b.writeNumber(-1.9), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "number 2.5 is 2", b => b.writeNumber(2.5), [0x02, 0, 0, 0, 0, 0, 0, 0] },
        { "number 2^53", b => b.writeNumber(9007199254740992), [0, 0, 0, 0, 0, 0, 0x20, 0] },
        { "boolean true", b => b.writeBoolean(true), [0x01] },
        { "boolean false", b => b.writeBoolean(false), [0x00] },
        { "empty string", b => b.writeString(""), [0x00, 0x00] },
        { "nil string writes nothing", b => b.writeString(null), [] },
        { "string counts UTF-8 bytes", b => b.writeString("\u00E9"), [0x02, 0x00, 0xC3, 0xA9] },
        { "string without a count", b => b.writeStringNoLenth("\u00E9A"), [0xC3, 0xA9, 0x41] },
        { "long string by hand", b => { b.writeInt(2); b.writeStringNoLenth("ok"); }, [2, 0, 0, 0, 0x6F, 0x6B] },
        { "writes overwrite at the position", b => { b.writeInt(-1); b.setPosition(1); b.writeByte(0); }, [0xFF, 0x00, 0xFF, 0xFF] },
        { "a gap past the end is zero-filled", b => { b.setPosition(3); b.writeByte(7); }, [0, 0, 0, 7] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesStoreLittleEndianBytes(string what, Action<ByteArray> write, byte[] expected)
    {
        // The sequences are compared inside Assert.True so that a failure names the case.
        Assert.True(expected.SequenceEqual(Written(write)), what);
    }

    /// <summary>
    /// Expected values are boxed in the exact type each reader returns, for example (short)4464 for
    /// the bytes 0x70, 0x11, since a boxed int of the same value would not be equal. The last
    /// column is the position afterwards and includes the count bytes of a string. A count larger
    /// than the remaining data is not an error: 5 with two bytes left yields "AB" and stops at the
    /// end, position 4.
    /// </summary>
    public static TheoryData<string, byte[], Func<ByteArray, object>, object, uint> Reads => new()
    {
        { "signed byte", [0xFF], b => b.readByte(), (sbyte)-1, 1 },
        { "unsigned byte", [0xFF], b => b.readUByte(), (byte)255, 1 },
        { "any non-zero byte is true", [0x02], b => b.readBoolean(), true, 1 },
        { "short", [0x70, 0x11], b => b.readShort(), (short)4464, 2 },
        { "negative short", [0xFE, 0xFF], b => b.readShort(), (short)-2, 2 },
        { "unsigned short", [0xFF, 0xFF], b => b.readUShort(), (ushort)65535, 2 },
        { "int", [0x04, 0x03, 0x02, 0x01], b => b.readInt(), 0x01020304, 4 },
        { "unsigned int", [0xFF, 0xFF, 0xFF, 0xFF], b => b.readUInt(), 4294967295u, 4 },
        { "number", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], b => b.readNumber(), -1.0, 8 },
        { "short string", [0x02, 0x00, 0xC3, 0xA9], b => b.readString(), "\u00E9", 4 },
        { "long string", [0x02, 0, 0, 0, 0xC3, 0xA9], b => b.readIntString(), "\u00E9", 6 },
        { "empty string", [0x00, 0x00, 0x41], b => b.readString(), "", 2 },
        { "invalid UTF-8 becomes U+FFFD", [0x03, 0x00, 0xFF, 0x41, 0xC3], b => b.readString(), "\uFFFDA\uFFFD", 5 },
        { "count past the end takes the rest", [0x05, 0x00, 0x41, 0x42], b => b.readString(), "AB", 4 },
        { "huge long count takes the rest", [0xFF, 0xFF, 0xFF, 0x7F, 0x41], b => b.readIntString(), "A", 5 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadsDecodeAndAdvance(string what, byte[] content, Func<ByteArray, object> read, object expected, uint position)
    {
        var buffer = Loaded(content);
        Assert.Equal(expected, read(buffer));
        Assert.True(position == buffer.getPosition(), what);
    }

    /// <summary>
    /// Fixed-size reads need all their bytes, unlike string bodies, which may be cut short. A
    /// string still fails when its count is incomplete or negative: 0xFF, 0xFF reads as -1 and
    /// 0xFE, 0xFF, 0xFF, 0xFF as -2.
    /// </summary>
    public static TheoryData<string, byte[], Func<ByteArray, object>> FailingReads => new()
    {
        { "byte at the end", [], b => b.readByte() },
        { "unsigned byte at the end", [], b => b.readUByte() },
        { "boolean at the end", [], b => b.readBoolean() },
        { "short with 1 byte", [1], b => b.readShort() },
        { "unsigned short with 1 byte", [1], b => b.readUShort() },
        { "int with 3 bytes", [1, 2, 3], b => b.readInt() },
        { "unsigned int with 3 bytes", [1, 2, 3], b => b.readUInt() },
        { "number with 7 bytes", [1, 2, 3, 4, 5, 6, 7], b => b.readNumber() },
        { "string count with 1 byte", [1], b => b.readString() },
        { "negative short count", [0xFF, 0xFF, 0x41], b => b.readString() },
        { "negative long count", [0xFE, 0xFF, 0xFF, 0xFF, 0x41], b => b.readIntString() },
    };

    [Theory]
    [MemberData(nameof(FailingReads))]
    public void ReadsThatCannotBeSatisfiedFailWithoutMovingThePosition(string what, byte[] tail, Func<ByteArray, object> read)
    {
        // One byte before the tail, read first, so that the position under test is not 0.
        var buffer = Loaded([0x55, .. tail]);
        buffer.readUByte();
        // Different failures raise different exception types, so any is accepted. What matters is
        // the position: for a negative count the reader has already decoded the count, yet the
        // position must still be the 1 from before the call.
        Assert.ThrowsAny<Exception>(() => read(buffer));
        Assert.True(buffer.getPosition() == 1, what);
        Assert.Equal(1 + tail.Length, buffer.getLength());
    }

    [Fact]
    public void ReadPastAnEndSetBeyondTheContentFails()
    {
        var buffer = Loaded(1, 2);
        // Moving past the end is allowed and changes no content; only the read that follows fails.
        buffer.setPosition(10);
        Assert.Throws<EndOfStreamException>(() => buffer.readByte());
    }

    [Fact]
    public void NewBufferIsEmptyAndCannotBeRead()
    {
        var buffer = new ByteArray();
        Assert.Equal(0L, buffer.getLength());
        Assert.Equal(0u, buffer.getPosition());
        Assert.Empty(buffer.getSendBytes());
        // Without a load there is no reader, so this is an invalid operation and not the
        // end-of-stream error that a loaded but exhausted buffer gives.
        Assert.Throws<InvalidOperationException>(() => buffer.readByte());
    }

    /// <summary>
    /// Lists the calls that reSet must disable. The members init, reSet and getLength are absent
    /// because they keep working afterwards: getLength answers 0, a second reSet is accepted and
    /// init makes the buffer usable again. A new operation on the buffer needs an entry here.
    /// </summary>
    public static TheoryData<string, Action<ByteArray>> EveryOperation => new()
    {
        { "loadBytes", b => b.loadBytes([1], 0) },
        { "loadBytesOffset", b => b.loadBytesOffset([1], 0, 1) },
        { "getPosition", b => b.getPosition() },
        { "setPosition", b => b.setPosition(0) },
        { "getSendBytes", b => b.getSendBytes() },
        { "writeByte", b => b.writeByte(1) },
        { "readByte", b => b.readByte() },
        { "readUByte", b => b.readUByte() },
        { "writeBoolean", b => b.writeBoolean(true) },
        { "readBoolean", b => b.readBoolean() },
        { "writeShort", b => b.writeShort(1) },
        { "readShort", b => b.readShort() },
        { "readUShort", b => b.readUShort() },
        { "writeInt", b => b.writeInt(1) },
        { "readInt", b => b.readInt() },
        { "readUInt", b => b.readUInt() },
        { "writeNumber", b => b.writeNumber(1) },
        { "readNumber", b => b.readNumber() },
        { "writeString", b => b.writeString("a") },
        { "readString", b => b.readString() },
        { "readIntString", b => b.readIntString() },
        { "writeStringNoLenth", b => b.writeStringNoLenth("a") },
    };

    [Theory]
    [MemberData(nameof(EveryOperation))]
    public void EveryOperationFailsAfterReSet(string operation, Action<ByteArray> use)
    {
        // Nine bytes are enough for the largest fixed read, the eight of readNumber, so a failure
        // can only come from reSet and not from missing data. The message check below confirms the
        // cause.
        var buffer = Loaded(1, 2, 3, 4, 5, 6, 7, 8, 9);
        buffer.reSet();
        var failure = Assert.Throws<InvalidOperationException>(() => use(buffer));
        Assert.Contains("reSet", failure.Message);
        Assert.Equal(0L, buffer.getLength());
        buffer.reSet();
        Assert.True(buffer.getLength() == 0, operation);
    }

    [Fact]
    public void InitAfterReSetWritesAgainButReadsOnlyAfterALoad()
    {
        var buffer = Loaded(1, 2, 3);
        buffer.reSet();
        buffer.init();
        buffer.writeByte(5);
        Assert.Equal([5], buffer.getSendBytes());
        // The buffer holds a byte here, but init does not bring back a reader; only a load does.
        Assert.Throws<InvalidOperationException>(() => buffer.readByte());

        buffer.init(); // also drops the content and the reader of a loaded buffer
        Assert.Equal(0L, buffer.getLength());
        // The load rewinds after writing, so the next read returns 9, the first byte loaded.
        buffer.loadBytes([9, 8], 0);
        Assert.Equal(9, buffer.readByte());
    }

    // what, the loads, the buffer's bytes afterwards, the position afterwards (0: rewound by the load)
    public static TheoryData<string, Action<ByteArray>, byte[], long> Loads => new()
    {
        { "load then load again writes at the position", b => { b.loadBytes([1, 2, 3, 4], 0); b.loadBytes([9], 0); }, [9, 2, 3, 4], 0 },
        { "load from a start index", b => b.loadBytes([1, 2, 3, 4], 2), [3, 4], 0 },
        { "load from the end index adds nothing", b => { b.writeByte(7); b.loadBytes([1, 2], 2); }, [7], 0 },
        { "load a slice", b => b.loadBytesOffset([1, 2, 3, 4, 5], 1, 3), [2, 3, 4], 0 },
        { "a count past the data takes all of it", b => b.loadBytesOffset([1, 2, 3, 4, 5], 0, 10), [1, 2, 3, 4, 5], 0 },
        { "nil or empty data loads nothing and does not rewind", b => { b.writeByte(7); b.loadBytes(null, 0); b.loadBytes([], 5); b.loadBytesOffset(null, -1, -1); }, [7], 1 },
        { "a load after writes goes at the position", b => { b.writeInt(-1); b.setPosition(2); b.loadBytesOffset([0, 0, 0, 0], 0, 4); }, [0xFF, 0xFF, 0, 0, 0, 0], 0 },
    };

    /// <summary>
    /// A load writes at the current position and does not clear the buffer: after 1, 2, 3, 4 the
    /// position is back at 0, so loading 9 replaces just the first byte. Loading four bytes at
    /// position 2 of a four-byte buffer extends it to six. Null or empty data returns before the
    /// index checks and the rewind, which is why a start of 5 or -1 passes there and the position
    /// stays 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void LoadsWriteAtThePositionAndRewind(string what, Action<ByteArray> load, byte[] expected, long position)
    {
        var buffer = new ByteArray();
        load(buffer);
        Assert.True(expected.SequenceEqual(buffer.getSendBytes()), what);
        Assert.Equal(position, buffer.getPosition());
        // In the one case with another position nothing was ever loaded, so there is no reader and
        // this read would throw.
        if (position == 0)
            Assert.Equal(expected[0], buffer.readUByte()); // the reader starts at the first byte
    }

    /// <summary>
    /// The limits sit just past accepted values: a load may start at the data's length, 2, but not
    /// at 3, and a short string may hold 32767 bytes, the largest signed 16-bit count, but not
    /// 32768. A slice from offset 1 with count 10 fails although the same count from offset 0 takes
    /// everything. 1e19 is above the signed 64-bit maximum of about 9.22e18.
    /// </summary>
    public static TheoryData<string, Action<ByteArray>> InvalidArguments => new()
    {
        { "load start before the data", b => b.loadBytes([1, 2], -1) },
        { "load start past the data", b => b.loadBytes([1, 2], 3) },
        { "slice past the data", b => b.loadBytesOffset([1, 2, 3, 4, 5], 1, 10) },
        { "slice with a negative offset", b => b.loadBytesOffset([1, 2], -1, 1) },
        { "slice with a negative count", b => b.loadBytesOffset([1, 2], 0, -1) },
        { "negative position", b => b.setPosition(-1) },
        { "nil text without a count", b => b.writeStringNoLenth(null) },
        { "short string over 32767 bytes", b => b.writeString(new string('a', 32768)) },
        { "number NaN", b => b.writeNumber(double.NaN) },
        { "number beyond 64 bits", b => b.writeNumber(1e19) },
        { "number -infinity", b => b.writeNumber(double.NegativeInfinity) },
        { "int of NaN", b => b.writeInt(double.NaN) },
    };

    [Theory]
    [MemberData(nameof(InvalidArguments))]
    public void InvalidArgumentsFailAndChangeNothing(string what, Action<ByteArray> use)
    {
        var buffer = new ByteArray();
        buffer.writeInt(0x01020304);
        // Position 2 lies inside the content, so a partial write would change the last bytes and a
        // stray rewind or advance would show in the position.
        buffer.setPosition(2);
        // Subclasses such as ArgumentOutOfRangeException and ArgumentNullException count as well,
        // so the exact type is not fixed here.
        Assert.ThrowsAny<ArgumentException>(() => use(buffer));
        Assert.True(buffer.getPosition() == 2, what);
        Assert.Equal([4, 3, 2, 1], buffer.getSendBytes());
    }

    [Fact]
    public void ShortStringOfExactly32767BytesRoundTrips()
    {
        var text = new string('\u00E9', 16383) + "a"; // 32,767 UTF-8 bytes
        var buffer = Loaded(Written(b => b.writeString(text)));
        // The 2 is the size of the count in front of the text.
        Assert.Equal(2 + 32767, buffer.getLength());
        Assert.Equal(text, buffer.readString());
    }

    [Fact]
    public void MixedRecordRoundTripsAndGetSendBytesIgnoresThePosition()
    {
        var record = Written(b =>
        {
            // 200 is stored as 0xC8 and comes back from the signed reader as 200 - 256 = -56. In
            // the same way the -7 written below is read unsigned as 4294967296 - 7 = 4294967289.
            b.writeByte(200);
            b.writeBoolean(true);
            b.writeShort(-12345);
            b.writeInt(-7);
            b.writeNumber(-1234567890123);
            b.writeString("名字 name");
            // A 32-bit count followed by text without its own count is the layout readIntString
            // expects; there the count must be the number of UTF-8 bytes.
            b.writeInt(3);
            b.writeStringNoLenth("end");
        });
        var buffer = Loaded(record);

        Assert.Equal(-56, buffer.readByte());
        Assert.True(buffer.readBoolean());
        Assert.Equal(-12345, buffer.readShort());
        Assert.Equal(4294967289u, buffer.readUInt());
        Assert.Equal(-1234567890123.0, buffer.readNumber());
        Assert.Equal("名字 name", buffer.readString());
        // Taken in the middle of reading on purpose: the full record comes back, and the string
        // read next shows that the position did not move.
        Assert.Equal(record, buffer.getSendBytes());
        Assert.Equal("end", buffer.readIntString());
        Assert.Equal(record.Length, (long)buffer.getPosition());
    }

    [Fact]
    public void ContentSurvivesGrowthAndReSetReleasesIt()
    {
        var buffer = new ByteArray();
        for (int i = 0; i < 20_000; i++)
            buffer.writeShort(i);
        // The bytes are taken before reSet and loaded back into the same buffer, so the returned
        // array must stay valid after the buffer lets go of its storage.
        var content = buffer.getSendBytes();
        buffer.reSet();
        buffer.init();
        buffer.loadBytes(content, 0);

        // The largest value, 19999, fits a signed short, so no value wraps and each read must
        // match its index.
        for (int i = 0; i < 20_000; i++)
            Assert.Equal((short)i, buffer.readShort());
        Assert.Equal(40_000L, buffer.getLength());
    }
}
