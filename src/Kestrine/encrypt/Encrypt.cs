// encrypt: resource encryption and the decrypting asset-bundle stream. Uses the encrypted layout of Formats and the
// engine console log.

using System.Text;
using Engine;
using Kestrine.Formats;
using Microsoft.Win32.SafeHandles;

namespace Corvel.encrypt;

/// <summary>
/// Recognises encrypted asset bundles and restores the plain bundle, in memory or as a stream that
/// decrypts while it is read. Data that is not encrypted passes through unchanged. One instance serves one
/// call at a time: the key offset and region length of the last bundle stay in fields.
/// </summary>
public class Encrypt
{
    private static byte[] _bundleSignature = AssetBundleLayout.Signature.ToArray();

    /// <summary>
    /// The first five bytes of every plain bundle, which the encrypted form replaces by its marker.
    /// The engine's bundle signature unless set otherwise at start-up.
    /// </summary>
    public static byte[] BundleSignature
    {
        get => (byte[])_bundleSignature.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 5)
                throw new ArgumentException($"a bundle signature has 5 bytes, not {value.Length}");
            _bundleSignature = (byte[])value.Clone();
        }
    }

    internal byte[]? encryptResName;
    internal readonly int minLength = EncryptedBundleLayout.MinimumLength;
    internal readonly int keylength = EncryptedBundleLayout.FileKeyLength;
    internal readonly int enlength = EncryptedBundleLayout.RegionBase;
    internal readonly int startEnd = EncryptedBundleLayout.TailDistance;
    internal int enkeyPos;
    internal int encryptLength;
    internal readonly int headLen = EncryptedBundleLayout.HeadLength;
    private readonly byte[] _ovrinCodes;

    public Encrypt()
    {
        _ovrinCodes = (byte[])_bundleSignature.Clone();
    }

    public void SetEncryptResKey(string? name)
    {
        if (name == null)
            throw new ArgumentException("Encrypt.SetEncryptResKey: the key name is nil");
        encryptResName = Encoding.UTF8.GetBytes(name);
    }

    public bool CheckNeedEncryptRes(byte[]? data) =>
        data != null && EncryptedBundleLayout.IsMarked(data);

    /// <summary>The plain bundle for encrypted data (a new array), the same array otherwise.</summary>
    public byte[]? EncryptRes(byte[]? data)
    {
        if (!CheckNeedEncryptRes(data))
            return data;
        int length = data!.Length;
        if (length < startEnd + 2)
            throw new InvalidDataException(
                $"Encrypt.EncryptRes: {length} bytes are too short for an encrypted bundle (at least {startEnd + 2})");
        ReadTailBytes(data[length - startEnd - 1], data[length - startEnd - 2]);
        long keyStart = length - startEnd - enkeyPos;
        if (keyStart < 0 || length < headLen + encryptLength)
            throw new InvalidDataException(
                $"Encrypt.EncryptRes: {length} bytes are too short for an encrypted bundle " +
                $"with key offset {enkeyPos} and region {encryptLength}");
        byte[] keys = BuildKeys(data.AsSpan((int)keyStart, keylength), keyStart);

        var plain = (byte[])data.Clone();
        EncryptedBundleLayout.Decrypt(plain.AsSpan(0, headLen + encryptLength), 0, _ovrinCodes, keys, encryptLength);
        return plain;
    }

    /// <summary>
    /// A stream of the plain bundle in the file at <paramref name="path"/>: a decrypting stream when the
    /// file is encrypted, an ordinary read stream when not, none when the file cannot be read.
    /// </summary>
    public Stream? EncryptResByPath(string path)
    {
        try
        {
            byte[]? keys = null;
            using (var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long length = RandomAccess.GetLength(file);
                if (length >= minLength)
                {
                    Span<byte> head = stackalloc byte[headLen];
                    ReadAt(file, head, 0);
                    if (EncryptedBundleLayout.IsMarked(head))
                        keys = ReadKeys(file, length);
                }
            }
            if (keys != null)
                return new AssetBundleEncryptStream(headLen, keys, encryptLength, path,
                    FileMode.Open, FileAccess.Read, FileShare.Read, 4096, false);
            return new FileStream(path, FileMode.Open, FileAccess.Read);
        }
        catch (Exception e)
        {
            ConsoleLog.Log("读取文件报错" + e);
            return null;
        }
    }

    private byte[] ReadKeys(SafeFileHandle file, long length)
    {
        Span<byte> two = stackalloc byte[2];
        ReadAt(file, two, length - startEnd - 2);
        ReadTailBytes(two[1], two[0]);

        long keyStart = length - startEnd - enkeyPos;
        Span<byte> fileKey = stackalloc byte[keylength];
        ReadAt(file, fileKey, keyStart);
        return BuildKeys(fileKey, keyStart);
    }

    private static void ReadAt(SafeFileHandle file, Span<byte> into, long offset)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = RandomAccess.Read(file, into[got..], offset + got);
            if (n == 0)
                throw new EndOfStreamException($"the file ends before byte {offset + into.Length}");
            got += n;
        }
    }

    private void ReadTailBytes(byte keyOffsetByte, byte regionLengthByte)
    {
        enkeyPos = EncryptedBundleLayout.KeyOffset(keyOffsetByte);
        encryptLength = EncryptedBundleLayout.RegionLength(regionLengthByte);
    }

    /// <summary>The key: the name bytes followed by the file key bytes.</summary>
    private byte[] BuildKeys(ReadOnlySpan<byte> fileKeyBytes, long keyStart)
    {
        var name = encryptResName
            ?? throw new InvalidOperationException("Encrypt: the key name is not set; call SetEncryptResKey first");
        var keys = new byte[name.Length + keylength];
        name.CopyTo(keys, 0);
        EncryptedBundleLayout.FileKey(fileKeyBytes, keyStart, keys.AsSpan(name.Length));
        return keys;
    }
}
