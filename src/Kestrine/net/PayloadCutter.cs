using System.Buffers;
using System.Buffers.Binary;

namespace Corvel.socket;

/// <summary>
/// The main thread's side of the stream: cuts published segments into payloads, each a new array of
/// exactly its length, skipping zero-length frames. It is only asked for payloads that the receive
/// thread has seen complete, so every byte it needs has been published. A chunk goes back to the pool
/// once the cutter has moved on to a later chunk: the receive thread has left it by then.
/// </summary>
internal sealed class PayloadCutter
{
    private readonly Queue<FrameSegment> _segments = new();
    private byte[]? _chunk;
    private int _at;
    private int _end;

    public void Add(FrameSegment segment) => _segments.Enqueue(segment);

    public void Clear()
    {
        _segments.Clear();
        _chunk = null;
        _at = 0;
        _end = 0;
    }

    public byte[] NextPayload()
    {
        // Almost every frame lies whole inside the current segment.
        int at = _at;
        if (_end - at >= 2)
        {
            int length = BinaryPrimitives.ReadInt16LittleEndian(_chunk.AsSpan(at));
            if (length > 0 && _end - at - 2 >= length)
            {
                var payload = new byte[length];
                _chunk.AsSpan(at + 2, length).CopyTo(payload);
                _at = at + 2 + length;
                return payload;
            }
        }
        return NextPayloadAcrossSegments();
    }

    private byte[] NextPayloadAcrossSegments()
    {
        while (true)
        {
            int length = ReadHeader();
            if (length == 0)
                continue; // consumed, never delivered
            var payload = GC.AllocateUninitializedArray<byte>(length);
            int filled = 0;
            while (filled < length)
            {
                if (_at == _end)
                    NextSegment();
                int take = Math.Min(length - filled, _end - _at);
                _chunk.AsSpan(_at, take).CopyTo(payload.AsSpan(filled));
                _at += take;
                filled += take;
            }
            return payload;
        }
    }

    private int ReadHeader()
    {
        if (_end - _at >= 2)
        {
            int length = BinaryPrimitives.ReadInt16LittleEndian(_chunk.AsSpan(_at));
            _at += 2;
            return length;
        }
        int low = ReadByte();
        return (short)(low | ReadByte() << 8);
    }

    private byte ReadByte()
    {
        if (_at == _end)
            NextSegment();
        return _chunk![_at++];
    }

    private void NextSegment()
    {
        if (!_segments.TryDequeue(out var next))
            throw new InvalidOperationException("a counted payload is missing from the received bytes");
        if (_chunk != null && !ReferenceEquals(_chunk, next.Chunk))
            ArrayPool<byte>.Shared.Return(_chunk);
        _chunk = next.Chunk;
        _at = next.Offset;
        _end = next.Offset + next.Count;
    }
}
