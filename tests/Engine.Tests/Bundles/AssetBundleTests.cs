/*
 * Writes bundles with AssetBundleWriter and reads them back through AssetBundle, from memory and
 * from streams. SampleBundle holds one entry of each kind used here, and AssertSampleContent is
 * the common check that a bundle came through whole. PieceStream stands between the bytes and the
 * bundle: it limits each read, notes how far reading got, and shows whether the bundle closed it.
 * The remaining tests damage a small bundle by cutting it or patching bytes in place, and expect
 * null with an error line instead of an exception.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;
using Kestrine.Formats;

namespace Engine.Tests.Bundles;

/// <summary>
/// Covers loading, refusal and unloading of bundles, and the writer's own rules.
/// </summary>
public class AssetBundleTests : EngineTest
{
    /// <summary>
    /// The leading comment is deliberate content: strict JSON forbids it, so loading this entry
    /// shows that templates may carry comments.
    /// </summary>
    private const string Template = """
        // a template with comments, as the package's template files have
        { "name": "panel", "children": [ { "name": "slot", "components": [ { "type": "FieldBag", "fields": { "count": 7 } } ] } ] }
        """;

    private static byte[] Picture() => File.ReadAllBytes(FixturePath("pictures", "red-4x4.jpg"));

    /// <summary>
    /// The picture goes first and the small entries after it, an order that AssertSampleContent
    /// checks by name.
    /// </summary>
    private static byte[] SampleBundle()
    {
        var writer = new AssetBundleWriter();
        writer.Add("pictures/red", AssetKind.Texture, Picture());
        writer.AddText("texts/hello", "你好 hello");
        writer.Add("ui/panel", AssetKind.Template, Encoding.UTF8.GetBytes(Template));
        writer.Add("raw", AssetKind.Bytes, [1, 2, 3]);
        return writer.ToArray();
    }

    private static void AssertSampleContent(AssetBundle bundle)
    {
        Assert.Equal(["pictures/red", "texts/hello", "ui/panel", "raw"], bundle.GetAllAssetNames());
        Texture2D texture = bundle.LoadTexture("pictures/red")!;
        Assert.Equal((4, 4, "red"), (texture.width, texture.height, texture.name));
        // JPEG is lossy, so red is checked against a lower bound and not for an exact value.
        Assert.True(texture.GetPixel(1, 1).r > 0.9f);
        Assert.Equal("你好 hello", bundle.LoadText("texts/hello"));
        SceneObject panel = bundle.LoadTemplate("ui/panel")!;
        Assert.Equal("panel", panel.name);
        Assert.Equal(7, panel.transform.Find("slot")!.FindComponent<FieldBag>()!.count);
        Assert.Equal([1, 2, 3], bundle.LoadBytes("raw"));
    }

    [Fact]
    public void ABundleFromMemoryGivesBackEveryKindOfEntry()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(SampleBundle())!;

        AssertSampleContent(bundle);
        // Loading an entry again gives the same object, whether through the general or the typed
        // method.
        Assert.Same(bundle.LoadAsset("pictures/red"), bundle.LoadTexture("pictures/red"));
        Sprite sprite = bundle.LoadSprite("pictures/red")!;
        Assert.Equal(new Rect(0, 0, 4, 4), sprite.rect);
    }

    [Fact]
    public void MissingNamesAndTheWrongKindLoadAsNull()
    {
        AssetBundle bundle = AssetBundle.LoadFromMemory(SampleBundle())!;

        Assert.Null(bundle.LoadAsset("pictures/blue"));
        Assert.Null(bundle.LoadTexture("texts/hello"));
        Assert.Null(bundle.LoadText("pictures/red"));
        // Names are case-sensitive, so this finds nothing although texts/hello exists.
        Assert.Null(bundle.LoadText("Texts/Hello"));
        Assert.Equal("你好 hello", bundle.LoadAsset("texts/hello"));
    }

    /// <summary>
    /// A piece size of 1 splits every number and name in the table over several reads, so a reader
    /// that expects one Read to fill its buffer fails here.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(4096)]
    public void ABundleFromAStreamReadsTheSameInAnyPieceSize(int pieceSize)
    {
        var stream = new PieceStream(SampleBundle(), pieceSize);
        AssetBundle bundle = AssetBundle.LoadFromStream(stream)!;

        AssertSampleContent(bundle);
        // The bundle must leave the stream open after loading, because entries are read from it
        // later.
        Assert.False(stream.IsDisposed);
    }

    [Fact]
    public void AStreamBundleReadsEntriesOnlyWhenTheyAreLoaded()
    {
        byte[] file = SampleBundle();
        var stream = new PieceStream(file, 4096);
        AssetBundle bundle = AssetBundle.LoadFromStream(stream)!;
        long afterTable = stream.FurthestRead;

        // The mark must stay below the file's length less the picture's, which leaves room for the
        // table but shows that the contents were not all read up front.
        Assert.True(afterTable < file.Length - Picture().Length, "the picture was read with the table");
        bundle.LoadText("texts/hello");
        Assert.True(stream.FurthestRead > afterTable);
    }

    [Fact]
    public void UnloadClosesTheStreamAndLaterLoadsFail()
    {
        var stream = new PieceStream(SampleBundle(), 4096);
        AssetBundle bundle = AssetBundle.LoadFromStream(stream)!;

        bundle.Unload();

        Assert.True(stream.IsDisposed);
        Assert.True(bundle.isUnloaded);
        // Loading after Unload throws, whereas a name that is missing from an open bundle gives
        // null.
        Assert.Throws<InvalidOperationException>(() => bundle.LoadText("texts/hello"));
        // A second Unload must do nothing; the test passes if it does not throw.
        bundle.Unload();
    }

    [Fact]
    public void BytesAfterTheLastEntryAreIgnored()
    {
        byte[] padded = [.. SampleBundle(), .. new byte[300]];

        AssertSampleContent(AssetBundle.LoadFromMemory(padded)!);
    }

    [Fact]
    public void EveryCutOfABundleBeforeItsLastByteIsRefusedWithAnErrorLine()
    {
        var writer = new AssetBundleWriter();
        writer.AddText("a", "xyz");
        writer.Add("bc", AssetKind.Bytes, [9, 9]);
        byte[] file = writer.ToArray();
        var errors = new List<string>();
        // Kept in a variable so that the same delegate is removed later. The threaded event is
        // used without a call to DispatchPending before the errors are counted.
        LogMessageHandler onLog = (message, _, type) => { if (type == ConsoleMessageKind.Error) errors.Add(message); };
        ConsoleLog.MessageReceivedThreaded += onLog;
        try
        {
            // The lengths run from 0, an empty file, to one byte short of the whole, so there are
            // file.Length cuts and each must log exactly one error.
            for (int length = 0; length < file.Length; length++)
                Assert.Null(AssetBundle.LoadFromMemory(file[..length]));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= onLog;
        }
        Assert.Equal(file.Length, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("AssetBundle.LoadFromMemory: ", e));
        // The uncut bytes load, which shows that the cuts alone caused the refusals.
        Assert.NotNull(AssetBundle.LoadFromMemory(file));
    }

    /// <summary>
    /// The offsets follow the table's layout: 5 signature bytes, a 4-byte entry count at 5, and the
    /// first entry at 9. An entry has 2 bytes before its name, the name, a kind byte, and two
    /// 4-byte numbers that place its content. With the one-letter name "a" the kind is at 12, the
    /// numbers are at 13 and 17, and the second entry starts at 21. Its name is then at 23, which
    /// the last row overwrites to make a duplicate.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> BrokenTables => new()
    {
        { "not an asset bundle", f => f[0] = (byte)'X' },
        { "encrypted bundle must be decrypted", f => "K1234"u8.CopyTo(f) },
        { "entry count -1", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(5), -1) },
        { "entry count 1000", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(5), 1000) },
        { "unknown kind 9", f => f[9 + 2 + 1] = 9 },
        { "lies outside the bundle", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(9 + 2 + 1 + 1 + 4), 5000) },
        { "lies outside the bundle", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(9 + 2 + 1 + 1), -4) },
        { "appears twice", f => f[9 + 11 + 1 + 2] = (byte)'a' },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableIsRefusedNamingTheFault(string fault, Action<byte[]> breakIt)
    {
        var writer = new AssetBundleWriter();
        // The one-letter names are what the fixed offsets in BrokenTables rely on; a longer name
        // would shift them.
        writer.AddText("a", "xyz");
        writer.AddText("b", "uvw");
        byte[] file = writer.ToArray();
        breakIt(file);
        string? error = null;
        LogMessageHandler onLog = (message, _, type) => { if (type == ConsoleMessageKind.Error) error = message; };
        ConsoleLog.MessageReceivedThreaded += onLog;
        var stream = new PieceStream(file, 3);
        try
        {
            Assert.Null(AssetBundle.LoadFromStream(stream));
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= onLog;
        }
        Assert.Contains(fault, error);
        // A refused stream is closed too, so the caller hands over ownership even when it gets
        // null back.
        Assert.True(stream.IsDisposed);
    }

    [Fact]
    public void AStreamThatCannotSeekIsRefusedAndClosed()
    {
        var stream = new PieceStream(SampleBundle(), 4096, canSeek: false);

        Assert.Null(AssetBundle.LoadFromStream(stream));
        Assert.True(stream.IsDisposed);
        Assert.Null(AssetBundle.LoadFromMemory(null));
    }

    [Fact]
    public void APictureEntryThatDoesNotDecodeLoadsAsNull()
    {
        var writer = new AssetBundleWriter();
        writer.Add("broken", AssetKind.Texture, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);

        // The bundle itself loads, since its table is sound; the bad content shows only when the
        // entry is decoded.
        Assert.Null(AssetBundle.LoadFromMemory(writer.ToArray())!.LoadTexture("broken"));
    }

    [Fact]
    public void TheWriterRefusesDuplicateAndEmptyNamesAndMapsFilesByExtension()
    {
        var writer = new AssetBundleWriter();
        writer.AddText("a", "x");

        Assert.Throws<ArgumentException>(() => writer.AddText("a", "y"));
        Assert.Throws<ArgumentException>(() => writer.AddText("", "y"));
        // The two refused adds left nothing behind.
        Assert.Equal(1, writer.Count);
        // The extension is matched without regard to case, as b.JPG shows, and .bin falls to plain
        // bytes.
        Assert.Equal(
            [AssetKind.Texture, AssetKind.Texture, AssetKind.Template, AssetKind.Text, AssetKind.Bytes],
            new[] { "a.png", "b.JPG", "c.json", "d.txt", "e.bin" }.Select(AssetBundleWriter.KindOf));
        // An entry's name uses forward slashes and drops the extension, so it is the same
        // whichever separator the path had.
        Assert.Equal("pictures/logo", AssetBundleWriter.NameOf("pictures\\logo.png"));
        Assert.Equal("KBND1"u8.ToArray(), AssetBundle.Signature);
    }

    /// <summary>A seekable stream over bytes that delivers at most <c>pieceSize</c> bytes per read.</summary>
    private sealed class PieceStream(byte[] data, int pieceSize, bool canSeek = true) : Stream
    {
        private long _position;

        public bool IsDisposed { get; private set; }
        /// <summary>
        /// The highest position reached by a read. It does not fall when the reader seeks back, so
        /// it shows how much of the file was needed.
        /// </summary>
        public long FurthestRead { get; private set; }

        public override bool CanRead => !IsDisposed;
        public override bool CanSeek => canSeek && !IsDisposed;
        public override bool CanWrite => false;
        public override long Length => data.Length;

        public override long Position
        {
            get => _position;
            set => _position = value;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            // Takes the smallest of the request, the piece size and what is left. With 10 bytes,
            // position 8 and pieces of 4, a request for 100 gives 2. Math.Max turns a position
            // past the end into 0 bytes, the sign for end of stream, instead of a negative count.
            int n = (int)Math.Min(Math.Min(count, pieceSize), Math.Max(0, data.Length - _position));
            Array.Copy(data, _position, buffer, offset, n);
            _position += n;
            FurthestRead = Math.Max(FurthestRead, _position);
            return n;
        }

        /// <summary>
        /// Sets Position and returns it, as Stream requires. The target is not checked against the
        /// length; reading from beyond the end gives 0 bytes.
        /// </summary>
        public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => data.Length + offset,
        };

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Records the close so that tests can see it; from then on CanRead and CanSeek are
            // false and Read throws.
            IsDisposed = true;
            base.Dispose(disposing);
        }
    }
}
