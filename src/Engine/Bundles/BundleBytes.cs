namespace Engine;

/// <summary>Where a bundle's bytes come from: an array in memory or a seekable stream.</summary>
internal abstract class BundleBytes : IDisposable
{
    public abstract long Length { get; }

    /// <summary>Exactly <paramref name="count"/> bytes from <paramref name="offset"/>; the caller has checked the range.</summary>
    public abstract byte[] Read(long offset, int count);

    public virtual void Dispose() { }
}

internal sealed class MemoryBundleBytes(byte[] data) : BundleBytes
{
    public override long Length => data.Length;

    public override byte[] Read(long offset, int count) => data.AsSpan((int)offset, count).ToArray();
}

internal sealed class StreamBundleBytes(Stream stream) : BundleBytes
{
    public override long Length => stream.Length;

    public override byte[] Read(long offset, int count)
    {
        var buffer = new byte[count];
        stream.Position = offset;
        stream.ReadExactly(buffer);
        return buffer;
    }

    public override void Dispose() => stream.Dispose();
}
