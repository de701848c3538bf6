using System.Buffers;
using System.Runtime.InteropServices;
using Kestrine.Formats;

namespace Corvel.encrypt;

/// <summary>
/// A read-only file stream over an encrypted bundle that delivers the plain bundle's bytes, decrypting each
/// read in place. Length, seeking and position are the file's, so a loader may read in any order.
/// </summary>
/// <remarks>
/// A derived file stream does not route every read through one method (single bytes and copies go
/// straight to the file), so each read path is overridden here and ends in one of the two decrypting
/// reads: <see cref="Read(byte[], int, int)"/> and <see cref="ReadByte"/>. The stream is synchronous;
/// its asynchronous reads complete at once.
/// </remarks>
public class AssetBundleEncryptStream : FileStream
{
    private readonly int _headLen;
    private readonly byte[] _keys;
    private readonly int _encryptLength;
    private readonly byte[] _ovrinCodes;
    private readonly int _keyLen;

    public AssetBundleEncryptStream(int headLen, byte[] keys, int encryptLength, string path, FileMode mode,
        FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("AssetBundleEncryptStream: the key is empty");
        _ovrinCodes = Encrypt.BundleSignature;
        if (headLen != _ovrinCodes.Length)
            throw new ArgumentException($"AssetBundleEncryptStream: the head is {_ovrinCodes.Length} bytes, not {headLen}");
        _headLen = headLen;
        _keys = keys;
        _encryptLength = encryptLength;
        _keyLen = keys.Length;
    }

    public override int Read(byte[] array, int offset, int count)
    {
        long start = Position;
        int n = base.Read(array, offset, count);
        if (start < _headLen + _encryptLength)
            Decrypt(array.AsSpan(offset, n), start);
        return n;
    }

    public override int ReadByte()
    {
        long at = Position;
        int b = base.ReadByte();
        if (b < 0 || at >= _headLen + _encryptLength)
            return b;
        Span<byte> one = [(byte)b];
        Decrypt(one, at);
        return one[0];
    }

    public override int Read(Span<byte> buffer)
    {
        byte[] rented = ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            int n = Read(rented, 0, buffer.Length);
            rented.AsSpan(0, n).CopyTo(buffer);
            return n;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (MemoryMarshal.TryGetArray<byte>(buffer, out var segment))
            return ValueTask.FromResult(Read(segment.Array!, segment.Offset, segment.Count));
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override void CopyTo(Stream destination, int bufferSize)
    {
        ValidateCopyToArguments(destination, bufferSize);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = Read(buffer, 0, bufferSize)) > 0)
                destination.Write(buffer, 0, n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ValidateCopyToArguments(destination, bufferSize);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            int n;
            while ((n = Read(buffer, 0, bufferSize)) > 0)
                await destination.WriteAsync(buffer.AsMemory(0, n), cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Decrypt(Span<byte> piece, long position) =>
        EncryptedBundleLayout.Decrypt(piece, position, _ovrinCodes, _keys.AsSpan(0, _keyLen), _encryptLength);
}
