/*
 * Checks the decoding of encrypted bundles along its two routes: EncryptRes on a byte array and
 * EncryptResByPath, which opens a file as a stream. Test files come from EncryptedBundles and
 * EncryptedBundleLayout, and the in-memory result serves as the expected content of the stream.
 * Marked data needs a key name set through SetEncryptResKey before it can be decoded. Only a
 * region after the five-byte head is encrypted; its length and the key's position are derived from
 * bytes near the end of the file. Files live in a temporary folder that Dispose removes.
 */
using Corvel.encrypt;
using Kestrine.Formats;
using Encryptor = Corvel.encrypt.Encrypt;

namespace Kestrine.Tests.Encrypt;

public sealed class EncryptTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each case, so each has its own folder and the
    /// default file name can't collide. Streams should be closed before Dispose, since an open file
    /// can block the deletion on some platforms.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kestrine-encrypt-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FileWith(byte[] bytes, string name = "bundle.bin")
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// With null, SetEncryptResKey isn't called at all, which is the state in which decoding marked
    /// data must fail.
    /// </summary>
    private static Encryptor WithKey(string? name)
    {
        var encrypt = new Encryptor();
        if (name != null)
            encrypt.SetEncryptResKey(name);
        return encrypt;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using (stream)
        {
            var all = new MemoryStream();
            stream.CopyTo(all);
            return all.ToArray();
        }
    }

    /// <summary>
    /// The rows probe the edges of the marker: 0x2F and 0x3A are the codes just below 0 and just
    /// above 9, 0x6B is a lower-case k, and four bytes are one too few. Bytes after the fifth don't
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x4B, 0x31, 0x32, 0x33, 0x34 }, true)]
    [InlineData(new byte[] { 0x4B, 0x30, 0x30, 0x30, 0x30 }, true)]
    [InlineData(new byte[] { 0x4B, 0x39, 0x39, 0x39, 0x39, 0x00, 0xFF }, true)]
    [InlineData(new byte[] { 0x4B, 0x31, 0x32, 0x61, 0x34 }, false)]
    [InlineData(new byte[] { 0x6B, 0x31, 0x32, 0x33, 0x34 }, false)]
    [InlineData(new byte[] { 0x4B, 0x31, 0x32, 0x33 }, false)]
    [InlineData(new byte[] { 0x4B, 0x2F, 0x32, 0x33, 0x34 }, false)]
    [InlineData(new byte[] { 0x4B, 0x31, 0x32, 0x33, 0x3A }, false)]
    [InlineData(new byte[0], false)]
    public void MarkerIsAKAndFourDigits(byte[] data, bool marked)
    {
        Assert.Equal(marked, new Encryptor().CheckNeedEncryptRes(data));
    }

    [Fact]
    public void NullDataIsNotMarked() => Assert.False(new Encryptor().CheckNeedEncryptRes(null));

    /// <summary>Whether a marked file is long enough for the positions its own tail bytes name.</summary>
    private static bool FitsTheLayout(byte[] file)
    {
        int length = file.Length;
        // Has to come first: the lines below read the bytes 21 and 22 places before the end, which
        // a shorter file doesn't have.
        if (length < EncryptedBundleLayout.TailDistance + 2)
            return false;
        // The key starts that many bytes before the end, so its start must not fall before the
        // file, and the encrypted region behind the five-byte head must not run past the end.
        return length >= EncryptedBundleLayout.TailDistance + EncryptedBundleLayout.KeyOffset(file[length - 21])
            && length >= 5 + EncryptedBundleLayout.RegionLength(file[length - 22]);
    }

    [Theory]
    [InlineData(true, "名字key")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    [InlineData(false, "名字key")]
    [InlineData(false, null)]
    public void EveryLengthUpTo300DecodesTheSameInMemoryAndFromAFile(bool marked, string? keyName)
    {
        using var log = new ConsoleCapture();
        int unreadable = 0;
        for (int length = 0; length <= 300; length++)
        {
            var file = marked ? EncryptedBundles.Marked(length, length) : EncryptedBundles.Plain(length, length);
            // A copy taken before the call, because the input array must come out unchanged even
            // when decoding throws.
            var original = (byte[])file.Clone();
            var encrypt = WithKey(keyName);
            // Under five bytes there is no room for the whole marker, so such a file counts as
            // plain even in the marked runs.
            bool isMarked = marked && length >= 5;
            byte[] expected = file;

            if (isMarked && (keyName == null || !FitsTheLayout(file)))
                Assert.ThrowsAny<Exception>(() => encrypt.EncryptRes(file));
            else if (isMarked)
            {
                expected = encrypt.EncryptRes(file)!;
                // encryptLength is read after EncryptRes, which sets it for the file just decoded.
                int regionEnd = 5 + encrypt.encryptLength;
                Assert.True(Encryptor.BundleSignature.AsSpan().SequenceEqual(expected.AsSpan(0, 5)), $"head of {length} bytes");
                Assert.True(file.AsSpan(regionEnd).SequenceEqual(expected.AsSpan(regionEnd)), $"after the region of {length} bytes");
            }
            else
                Assert.Same(file, encrypt.EncryptRes(file));
            Assert.True(original.AsSpan().SequenceEqual(file), $"EncryptRes changed its input of {length} bytes");

            var stream = encrypt.EncryptResByPath(FileWith(file));
            // The two routes fail differently: the array call throws, while the path call logs the
            // exception and returns null. Marked files under 200 bytes don't get that far and are
            // returned as they are, even without a key name.
            if (isMarked && length >= 200 && keyName == null)
            {
                Assert.Null(stream);
                unreadable++;
                continue;
            }
            Assert.NotNull(stream);
            // From 200 bytes on the layout fits whatever the tail bytes say, since the region ends
            // at 5 + 99 = 104 at the latest. So expected holds the decoded bytes whenever this is
            // true.
            bool decrypts = isMarked && length >= 200;
            Assert.Equal(decrypts, stream is AssetBundleEncryptStream);
            Assert.True((decrypts ? expected : file).AsSpan().SequenceEqual(ReadAll(stream)), $"stream of {length} bytes");
        }
        // For marked files without a key name this is 101, the lengths 200 to 300; in the other
        // runs it is 0.
        Assert.Equal(unreadable, log.Count("读取文件报错System.InvalidOperationException"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a key name longer than the region is wide, so the keystream never wraps within the region at all")]
    [InlineData("名字")]
    public void PackedBundlesDecryptToThePlainBundle(string keyName)
    {
        for (int length = 160; length <= 300; length++)
        {
            var plain = EncryptedBundles.Plain(length, 1000 + length);
            var file = EncryptedBundleLayout.Encrypt(plain, keyName);
            var encrypt = WithKey(keyName);
            Assert.True(encrypt.CheckNeedEncryptRes(file));

            var decrypted = encrypt.EncryptRes(file)!;

            Assert.Equal(plain, decrypted[..length]);
            // The packed file can be longer than the plain bundle; whatever follows the bundle
            // passes through decoding unchanged.
            Assert.Equal(file[length..], decrypted[length..]);
            // The remainders keep the key offset within 8 to 15 and the region length within 50 to
            // 99. A byte of 21 gives 8 + 5 = 13 here, and a byte of 120 gives 50 + 20 = 70 below.
            Assert.Equal(8 + file[^21] % 8, encrypt.enkeyPos);
            Assert.Equal(50 + file[^22] % 50, encrypt.encryptLength);
            Assert.Equal(decrypted, ReadAll(encrypt.EncryptResByPath(FileWith(file))!)); // padded to the 200 a path needs
        }
    }

    [Fact]
    public void ZeroKeyByteStandsForItsPositionsLowByte()
    {
        // L = 1028 with b[L-21] = 0 gives P = 8, so the key starts at 1000; b[1000] = 0 stands for 232.
        var file = EncryptedBundles.Marked(1028, 3);
        file[1028 - 21] = 0;
        file[1000] = 0;
        var encrypt = WithKey("");

        var plain = encrypt.EncryptRes(file)!;

        Assert.Equal(8, encrypt.enkeyPos);
        // 1000 is 3 × 256 + 232, hence the 232. Index 5 is the first encrypted byte, as the five
        // before it are the head.
        Assert.Equal(file[5] ^ 232, plain[5]);
        Assert.Equal(file[5 + 8] ^ 232, plain[5 + 8]); // an empty name repeats the key every 8 bytes
    }

    /// <summary>
    /// Each entry reads the whole stream through a different Stream call or step size. Since some
    /// seek or reread, a byte's decoding may depend only on its position, not on what was read
    /// before it.
    /// </summary>
    public static TheoryData<string, Func<Stream, byte[]>> ReadPatterns => new()
    {
        { "one piece", s => { var b = new byte[s.Length]; s.ReadExactly(b); return b; } },
        { "pieces of 1", s => Pieces(s, 1) },
        { "pieces of 3", s => Pieces(s, 3) },
        { "pieces of 7", s => Pieces(s, 7) },
        { "pieces of 64", s => Pieces(s, 64) },
        { "pieces of 4097", s => Pieces(s, 4097) },
        { "single bytes", s => { var b = new byte[s.Length]; for (int i = 0; i < b.Length; i++) b[i] = (byte)s.ReadByte(); return b; } },
        { "spans", s => { var b = new byte[s.Length]; int at = 0; while (at < b.Length) at += s.Read(b.AsSpan(at, Math.Min(13, b.Length - at))); return b; } },
        { "copy", s => { var m = new MemoryStream(); s.CopyTo(m); return m.ToArray(); } },
        { "async", s => { var b = new byte[s.Length]; s.ReadExactlyAsync(b).AsTask().GetAwaiter().GetResult(); return b; } },
        { "async copy", s => { var m = new MemoryStream(); s.CopyToAsync(m).GetAwaiter().GetResult(); return m.ToArray(); } },
        { "begin and end", s => { var b = new byte[s.Length]; int at = 0; while (at < b.Length) at += s.EndRead(s.BeginRead(b, at, Math.Min(77, b.Length - at), null, null)); return b; } },
        { "backwards from the end", Backwards },
        { "seek to 60 first, then the head", s => { var b = new byte[s.Length]; s.Seek(60, SeekOrigin.Begin); s.ReadExactly(b.AsSpan(60)); s.Position = 0; s.ReadExactly(b.AsSpan(0, 60)); return b; } },
        { "read twice from the start", s => { Pieces(s, 50); s.Position = 0; return Pieces(s, 9); } },
    };

    /// <summary>
    /// Reads into the buffer from index 3, so a stream that ignored the offset would deliver
    /// shifted bytes. A read of 0 ends the loop.
    /// </summary>
    private static byte[] Pieces(Stream s, int size)
    {
        var all = new MemoryStream();
        var piece = new byte[size + 3];
        int n;
        while ((n = s.Read(piece, 3, size)) > 0)
            all.Write(piece, 3, n);
        return all.ToArray();
    }

    /// <summary>
    /// Fills the array from its end in steps of 11, setting the position before each read. The last
    /// step takes what is left: for 5000 bytes, 454 full steps and then 6 bytes at position 0.
    /// </summary>
    private static byte[] Backwards(Stream s)
    {
        var b = new byte[s.Length];
        for (long at = s.Length; at > 0;)
        {
            int n = (int)Math.Min(11, at);
            at -= n;
            s.Position = at;
            s.ReadExactly(b, (int)at, n);
        }
        return b;
    }

    [Theory]
    [MemberData(nameof(ReadPatterns))]
    public void DecryptingStreamDeliversThePlainBundleInAnyReadPattern(string pattern, Func<Stream, byte[]> read)
    {
        var file = EncryptedBundles.Marked(5000, 42);
        var encrypt = WithKey("key");
        var expected = encrypt.EncryptRes(file)!;
        int regionEnd = 5 + encrypt.encryptLength;

        using var stream = encrypt.EncryptResByPath(FileWith(file))!;
        var got = read(stream);

        Assert.True(expected.AsSpan().SequenceEqual(got), pattern);
        // Compares with the file itself, so an error shared by both decoding routes after the
        // region would still show.
        Assert.True(file.AsSpan(regionEnd).SequenceEqual(got.AsSpan(regionEnd)), "bytes after the region changed");
    }

    [Fact]
    public void TwoReadersOfOneEncryptedBundleBothGetThePlainBytes()
    {
        // Two players on one machine read the package's bundles at the same moment.
        var file = EncryptedBundles.Marked(5000, 7);
        var encrypt = WithKey("key");
        var path = FileWith(file);

        using var first = encrypt.EncryptResByPath(path);
        // Opened while the first stream is still open, which works only if each opening allows
        // other readers.
        using var second = encrypt.EncryptResByPath(path);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Equal(encrypt.EncryptRes(file), ReadAll(second!));
        // ReadAll has closed the second stream, but the first is still open and keeps writers out.
        Assert.Throws<IOException>(() => File.OpenWrite(path).Dispose());
    }

    [Fact]
    public void ShortMarkedFileIsReturnedUndecrypted()
    {
        // One byte under the 200 from which a path is decrypted. The marker written next has the
        // valid form, so only the length can be the reason.
        var file = EncryptedBundles.Marked(199, 5);
        "K1234"u8.CopyTo(file);

        var stream = WithKey("key").EncryptResByPath(FileWith(file));

        Assert.IsNotType<AssetBundleEncryptStream>(stream);
        Assert.Equal(file, ReadAll(stream!));
    }

    [Fact]
    public void MissingFileLogsTheFailureAndGivesNone()
    {
        using var log = new ConsoleCapture();
        var missing = Path.Combine(_folder, "missing.bundle");

        Assert.Null(WithKey("key").EncryptResByPath(missing));

        // The log entry must carry both the fixed prefix and the file's name, so a failure can be
        // traced to its bundle.
        var line = Assert.Single(log.Containing("读取文件报错"), m => m.Contains("missing.bundle"));
        Assert.StartsWith("读取文件报错System.IO.FileNotFoundException", line);
    }

    [Fact]
    public void MarkedDataFailsWithoutAKeyName()
    {
        // 300 bytes are enough for any layout, so the missing key name is the only cause left. The
        // message must name the method that sets it.
        var failure = Assert.Throws<InvalidOperationException>(() => new Encryptor().EncryptRes(EncryptedBundles.Marked(300, 1)));
        Assert.Contains("SetEncryptResKey", failure.Message);
    }
}
