using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvel.socket;

/// <summary>
/// The byte buffer in which scripts build outgoing payloads and take received ones apart. Reads and writes
/// share one position; all values are little-endian. The content lives in a pooled array that never leaves
/// the buffer (<see cref="getSendBytes"/> hands out a copy), so it goes back to the pool on <see cref="reSet"/>.
/// </summary>
public partial class ByteArray
{
    private const int MinimumCapacity = 256;

    private byte[] _bytes = [];
    private bool _bytesArePooled;
    private int _length;
    private long _position;

    // The two halves of the buffer's state: the content ("stream") is absent after reSet; reading needs a
    // load first ("reader"), and init drops that again.
    private bool _hasStream;
    private bool _hasReader;

    public ByteArray()
    {
        init();
    }

    public void init()
    {
        reSet();
        _hasStream = true;
    }

    public void reSet()
    {
        if (_bytesArePooled)
            ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = [];
        _bytesArePooled = false;
        _length = 0;
        _position = 0;
        _hasStream = false;
        _hasReader = false;
    }

    /// <summary>Writes <paramref name="data"/> from <paramref name="startPosition"/> on at the position, then rewinds to 0.</summary>
    public void loadBytes(byte[]? data, int startPosition)
    {
        if (data == null || data.Length == 0)
            return;
        RequireStream();
        if (startPosition < 0 || startPosition > data.Length)
            throw new ArgumentException(
                $"ByteArray.loadBytes: start {startPosition} lies outside the {data.Length} bytes given");
        Write(data.AsSpan(startPosition));
        _position = 0;
        _hasReader = true;
    }

    /// <summary>Writes min(length, count) bytes of <paramref name="data"/> from <paramref name="offset"/> at the position, then rewinds to 0.</summary>
    public void loadBytesOffset(byte[]? data, int offset, int count)
    {
        if (data == null || data.Length == 0)
            return;
        RequireStream();
        int n = Math.Min(data.Length, count);
        if (offset < 0 || n < 0 || offset > data.Length - n)
            throw new ArgumentException(
                $"ByteArray.loadBytesOffset: {n} bytes from {offset} do not lie inside the {data.Length} bytes given");
        Write(data.AsSpan(offset, n));
        _position = 0;
        _hasReader = true;
    }

    public uint getPosition()
    {
        RequireStream();
        return (uint)_position;
    }

    /// <summary>Moves the shared position; past the end is allowed, and a later write fills the gap with zeros.</summary>
    public void setPosition(long v)
    {
        RequireStream();
        if (v < 0 || v > Array.MaxLength)
            throw new ArgumentException($"ByteArray.setPosition: {v} is not a position a buffer can have");
        _position = v;
    }

    /// <summary>The content length in bytes, 0 once released.</summary>
    public long getLength() => _length;

    /// <summary>A copy of the whole content, whatever the position.</summary>
    public byte[] getSendBytes()
    {
        RequireStream();
        return _bytes.AsSpan(0, _length).ToArray();
    }

    /// <summary>Stores <paramref name="data"/> at the position, zero-filling any gap before it.</summary>
    private void Write(ReadOnlySpan<byte> data) => data.CopyTo(Reserve(data.Length));

    /// <summary>
    /// Makes room for <paramref name="width"/> bytes at the position, moves the position past them and
    /// returns them for the caller to fill. Nothing changes when it fails.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int width)
    {
        if (!_hasStream)
            ThrowReleased();
        long start = _position;
        long end = start + width;
        if (end > _bytes.Length || start > _length)
            return ReserveWithGrowth(width);
        _position = end;
        if (end > _length)
            _length = (int)end;
        return MemoryMarshal.CreateSpan(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bytes), (nint)start), width);
    }

    /// <summary>Reserve when the array must grow or a gap past the end must be zero-filled first.</summary>
    private Span<byte> ReserveWithGrowth(int width)
    {
        long end = _position + width;
        if (end > _bytes.Length)
            Grow(end);
        int start = (int)_position;
        if (start > _length)
            _bytes.AsSpan(_length, start - _length).Clear();
        _position = end;
        if (end > _length)
            _length = (int)end;
        return _bytes.AsSpan(start, width);
    }

    /// <summary>Makes sure <paramref name="width"/> bytes fit at the position without changing anything visible.</summary>
    private void EnsureRoom(int width)
    {
        if (!_hasStream)
            ThrowReleased();
        long end = _position + width;
        if (end > _bytes.Length)
            Grow(end);
    }

    private void Grow(long needed)
    {
        if (needed > Array.MaxLength)
            throw new IOException($"ByteArray cannot hold {needed} bytes: the content is limited to {Array.MaxLength}");
        long capacity = Math.Max(Math.Max(needed, (long)_bytes.Length * 2), MinimumCapacity);
        var grown = ArrayPool<byte>.Shared.Rent((int)Math.Min(capacity, Array.MaxLength));
        _bytes.AsSpan(0, _length).CopyTo(grown);
        if (_bytesArePooled)
            ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = grown;
        _bytesArePooled = true;
    }

    /// <summary>Takes the next <paramref name="width"/> bytes for a read and moves the position past them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int width, string operation)
    {
        if (!_hasReader)
            ThrowNotReadable();
        long start = _position;
        if (_length - start < width)
            ThrowEndOfData(width, operation);
        _position = start + width;
        return MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_bytes), (nint)start), width);
    }

    private void RequireStream()
    {
        if (!_hasStream)
            ThrowReleased();
    }

    [DoesNotReturn]
    private static void ThrowReleased() =>
        throw new InvalidOperationException("ByteArray was released by reSet: call init before using it again");

    [DoesNotReturn]
    private void ThrowNotReadable()
    {
        RequireStream();
        throw new InvalidOperationException(
            "ByteArray has nothing loaded to read: call loadBytes or loadBytesOffset first");
    }

    [DoesNotReturn]
    private void ThrowEndOfData(int width, string operation) =>
        throw new EndOfStreamException(
            $"ByteArray.{operation}: needs {width} bytes, {Math.Max(_length - _position, 0)} left at position {_position}");
}
