/*
 * Each benchmark writes the same seven fields from offset 0, goes back to 0 and adds up what it
 * reads. The returned sum depends on all the fields, so the reads cannot be dropped as dead code.
 * Both buffers are fields reused between calls, and Setup loads the ByteArray before the first
 * one.
 */
using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Corvel.socket;

/// <summary>
/// One mixed protocol record written and read back: through a ByteArray (loaded once, so it may both
/// write and read) against BinaryPrimitives on a span. Both decode the same text, so both allocate it.
/// </summary>
[MemoryDiagnoser]
public class ByteArrayBench
{
    private const string Text = "玩家名 player";
    private readonly byte[] _span = new byte[256];
    private readonly ByteArray _buffer = new();

    [GlobalSetup]
    public void Setup() => _buffer.loadBytes(new byte[64], 0);

    [Benchmark(Baseline = true)]
    public long BinaryPrimitivesOnASpan()
    {
        Span<byte> s = _span;
        int at = 0;
        s[at++] = 200;
        s[at++] = 1;
        BinaryPrimitives.WriteInt16LittleEndian(s[at..], -12345); at += 2;
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], 123456789); at += 4;
        BinaryPrimitives.WriteInt64LittleEndian(s[at..], -1234567890123); at += 8;
        // The text goes in two bytes ahead because its encoded length is known only afterwards;
        // the prefix then fills the gap. Here n is 16: three characters of 3 bytes and seven of 1.
        int n = Encoding.UTF8.GetBytes(Text, s[(at + 2)..]);
        BinaryPrimitives.WriteInt16LittleEndian(s[at..], (short)n); at += 2 + n;
        BinaryPrimitives.WriteInt32LittleEndian(s[at..], 7);

        at = 0;
        // The byte 200 reads back signed, as -56.
        long sum = (sbyte)s[at++];
        sum += s[at++] != 0 ? 1 : 0;
        sum += BinaryPrimitives.ReadInt16LittleEndian(s[at..]); at += 2;
        sum += BinaryPrimitives.ReadInt32LittleEndian(s[at..]); at += 4;
        // The detour through double mirrors the cast on readNumber below; it is exact here, as the
        // value is well under 2^53.
        sum += (long)(double)BinaryPrimitives.ReadInt64LittleEndian(s[at..]); at += 8;
        int count = BinaryPrimitives.ReadInt16LittleEndian(s[at..]); at += 2;
        sum += Encoding.UTF8.GetString(s.Slice(at, count)).Length; at += count;
        sum += BinaryPrimitives.ReadInt32LittleEndian(s[at..]);
        return sum;
    }

    [Benchmark]
    public long ByteArrayWriteAndRead()
    {
        var b = _buffer;
        b.setPosition(0);
        b.writeByte(200);
        b.writeBoolean(true);
        b.writeShort(-12345);
        b.writeInt(123456789);
        b.writeNumber(-1234567890123);
        b.writeString(Text);
        b.writeInt(7);

        b.setPosition(0);
        long sum = b.readByte();
        sum += b.readBoolean() ? 1 : 0;
        sum += b.readShort();
        sum += b.readInt();
        sum += (long)b.readNumber();
        sum += b.readString().Length;
        sum += b.readInt();
        return sum;
    }
}
