namespace Corvel.socket;

/// <summary>A run of received stream bytes, handed from the receive thread to the main thread.</summary>
internal readonly record struct FrameSegment(byte[]? Chunk, int Offset, int Count)
{
    /// <summary>
    /// Marks where a new connection's bytes begin: a frame that the earlier connection left unfinished
    /// ends here, unread.
    /// </summary>
    public static readonly FrameSegment StreamRestart = new(null, 0, 0);

    public bool IsStreamRestart => Chunk == null;
}
