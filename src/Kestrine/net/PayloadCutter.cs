using System.Buffers;
using System.Buffers.Binary;

namespace Corvel.socket;

/// <summary>
/// The main thread's side of the stream: cuts published segments into payloads, each a new array of
/// exactly its length, skipping zero-length frames. It is only asked for payloads that the receive
/// thread has seen complete, so every byte it needs has been published. A chunk goes back to the pool
/// once the cutter has moved on to a later chunk: the receive thread has left it by then.
/// </summary>
/// <remarks>
/// A stream-restart marker (a connect without a close) ends whatever frame the earlier connection left
/// unfinished: the frame being read when the cutter meets it is given up, and reading starts over with
/// the bytes after it. A negative length (a stream whose framing is lost) skips to the next marker.
/// </remarks>
internal sealed class PayloadCutter
{
    private readonly Queue<FrameSegment> _segments = new();
    private byte[]? _chunk;
    private int _at;
    private int _end;
    private long _consumed;

    public void Add(FrameSegment segment) => _segments.Enqueue(segment);

    public void Clear()
    {
        _segments.Clear();
        _chunk = null;
        _at = 0;
        _end = 0;
        _consumed = 0;
    }

    /// <summary>The stream bytes read since the last call (headers, payloads and skipped bytes).</summary>
    public long TakeConsumedBytes()
    {
        long consumed = _consumed;
        _consumed = 0;
        return consumed;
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
                _consumed += 2 + length;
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
            if (length < 0)
            {
                SkipPastRestart();
                continue;
            }
            var payload = GC.AllocateUninitializedArray<byte>(length);
            if (Fill(payload))
                return payload;
        }
    }

    /// <summary>Fills the payload; false when a restart marker ended the frame first.</summary>
    private bool Fill(byte[] payload)
    {
        int filled = 0;
        while (filled < payload.Length)
        {
            if (_at == _end && NextSegment())
                return false;
            int take = Math.Min(payload.Length - filled, _end - _at);
            _chunk.AsSpan(_at, take).CopyTo(payload.AsSpan(filled));
            _at += take;
            _consumed += take;
            filled += take;
        }
        return true;
    }

    private int ReadHeader()
    {
        if (_end - _at >= 2)
        {
            int length = BinaryPrimitives.ReadInt16LittleEndian(_chunk.AsSpan(_at));
            _at += 2;
            _consumed += 2;
            return length;
        }
        // The header is split between segments; a marker between its two bytes starts it over.
        int count = 0;
        int low = 0;
        while (true)
        {
            if (_at == _end)
            {
                if (NextSegment())
                    count = 0;
                continue;
            }
            byte b = _chunk![_at++];
            _consumed++;
            if (count == 1)
                return (short)(low | b << 8);
            low = b;
            count = 1;
        }
    }

    private void SkipPastRestart()
    {
        _consumed += _end - _at;
        _at = _end;
        while (!NextSegment())
        {
            _consumed += _end - _at;
            _at = _end;
        }
    }

    /// <summary>Moves to the next segment; true when a restart marker was passed on the way.</summary>
    private bool NextSegment()
    {
        bool restarted = false;
        while (true)
        {
            if (!_segments.TryDequeue(out var next))
                throw new InvalidOperationException("a counted payload is missing from the received bytes");
            if (next.IsStreamRestart)
            {
                restarted = true;
                continue;
            }
            if (_chunk != null && !ReferenceEquals(_chunk, next.Chunk))
                ArrayPool<byte>.Shared.Return(_chunk);
            _chunk = next.Chunk;
            _at = next.Offset;
            _end = next.Offset + next.Count;
            return restarted;
        }
    }
}
