using System.Buffers;

namespace Corvel.socket;

/// <summary>
/// The receive thread's side of the stream: the chunk that socket reads go into, how much of it has been
/// scanned for frames and published, and a header byte left over from the last read. The receive thread
/// allocates it, so it lies away from the fields of the socket object that the main thread reads.
/// </summary>
internal sealed class ReceiveInbox
{
    public const int ChunkSize = 64 * 1024;

    // A chunk with less room than this is left to the main thread and a new one is rented for the next
    // read, so that reads stay large.
    private const int MinimumRoom = 4 * 1024;

    public byte[] Chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);

    /// <summary>Bytes of <see cref="Chunk"/> filled by socket reads.</summary>
    public int End;

    /// <summary>Bytes of <see cref="Chunk"/> scanned and published (a stopped loop may leave some unscanned).</summary>
    public int Published;

    /// <summary>The first byte of a header whose second byte has not arrived yet.</summary>
    public bool HasHeaderByte;
    public byte HeaderByte;

    public void Clear()
    {
        // The old chunk may still be referenced by segments a close dropped; it is left to the collector.
        Chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        End = 0;
        Published = 0;
        HasHeaderByte = false;
    }

    /// <summary>Makes sure the next read has room; the full chunk now belongs to the main thread alone.</summary>
    public void EnsureRoom()
    {
        if (Chunk.Length - End >= MinimumRoom)
            return;
        Chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        End = 0;
        Published = 0;
    }
}
