namespace Corvel.socket;

/// <summary>A run of received stream bytes, handed from the receive thread to the main thread.</summary>
internal readonly record struct FrameSegment(byte[] Chunk, int Offset, int Count);
