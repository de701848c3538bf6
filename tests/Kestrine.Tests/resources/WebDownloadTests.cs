/*
 * Runs FileLoaderManager downloads against loopback servers and local files, then checks the
 * values the callback gets and what is left on disk. The constructor resets the world and creates
 * a scene object whose component carries the download routines; Dispose resets the world again and
 * disposes the temporary folder. A test starts a download with a CallbackProbe, and
 * StepUntilCalled ticks the manager and steps the loop until the probe has its call. The callback
 * receives the target given to DownloadFile, a code, a size and, for some outcomes, a text.
 */
using Engine;

namespace Kestrine.Tests.Resources;

/// <summary>Web-request downloads: a routine on a component, stepped by the frame loop.</summary>
public class WebDownloadTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLoop _loop = new();
    private readonly FileLoaderManager _manager;
    private readonly SceneObject _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so folder, loop, manager and host are not
    /// shared between tests. The world is reset before the host is created, because the host has to
    /// live in the new world.
    /// </summary>
    public WebDownloadTests()
    {
        EngineLoop.ResetWorld();
        _host = new SceneObject("DownloadHost");
        _manager = new FileLoaderManager(_folder.Target.TrimEnd('/')) { mono = _host.AttachComponent<RoutineHost>() };
    }

    public void Dispose()
    {
        EngineLoop.ResetWorld();
        _folder.Dispose();
    }

    /// <summary>A bare component for download routines to run on.</summary>
    public sealed class RoutineHost : Behaviour
    {
    }

    /// <summary>
    /// Relies on Target ending in a slash, which is also why the constructor trims it before
    /// handing the base folder to the manager.
    /// </summary>
    private string Local(string file) => _folder.Target + file;

    /// <summary>Steps frames (ticking the manager first, as the driver does) until the probe has calls.</summary>
    private void StepUntilCalled(CallbackProbe probe, int calls = 1)
    {
        // The count is a minimum, so a test that must rule out extra calls has to check the total
        // itself afterwards.
        Assert.True(Wait.Until(() => probe.Calls.Count >= calls, () =>
        {
            _manager.tick(0.016f);
            _loop.Step(0.016f);
        }), "no callback within the time limit");
    }

    [Fact]
    public void DataIsSavedBelowTheBaseFolderCreatingMissingFolders()
    {
        var data = TestBytes.Random(3000, 11);
        data[0] = 0x50; // starts like a zip signature but is not one
        using var server = LoopbackHttpServer.Serving(data);
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFile(server.Url("x"), "a/b.bin", probe.Handle, "t");
        StepUntilCalled(probe);

        // Code 1 is success and the size is the length of the body. Numbers reach the probe as
        // doubles, hence 1.0 and 3000.0, and a plain save passes no fourth value.
        Assert.Equal(new object?[] { "t", 1.0, 3000.0 }, probe.Single());
        Assert.Equal(data, File.ReadAllBytes(Local("a/b.bin")));
        Assert.False(File.Exists(Local("a/b.bin_tempfile")));
    }

    [Fact]
    public void ZipDataIsUnpackedIntoTheUnpackFolderAndReportedByALaterTick()
    {
        var zip = ZipFixtures.Good();
        using var server = LoopbackHttpServer.Serving(zip);
        using var probe = CallbackProbe.Recording();
        Directory.CreateDirectory(_folder.Target + "unpacked");
        _manager.SetUnCompressPath(_folder.Target + "unpacked/");
        File.WriteAllText(Local("pack.zip"), "old");
        string url = server.Url("pack.zip");

        _manager.DownloadFile(url, "pack.zip", probe.Handle, "t");
        StepUntilCalled(probe);

        // The size is that of the archive as downloaded, not of its unpacked entries, and the text
        // ends with the URL, not the local path.
        Assert.Equal(new object?[] { "t", 1.0, (double)zip.Length, "解压成功: " + url }, probe.Single());
        Assert.True(File.Exists(Local("unpacked/art/icons/a.txt")));
        Assert.False(File.Exists(Local("pack.zip")), "the old local file is deleted and nothing is saved there");
        Assert.False(File.Exists(Local("pack.zip_tempfile")));
    }

    [Fact]
    public void ZipDataWithAnEscapingEntryFailsTheUnpackingAndWritesNothingOutside()
    {
        // From unpacked/ the first ".." leads to the target folder and the second one out of it,
        // so an unchecked entry would land where OutsideTarget looks.
        using var server = LoopbackHttpServer.Serving(ZipFixtures.Climbing("../../escaped.txt"));
        using var probe = CallbackProbe.Recording();
        _manager.SetUnCompressPath(_folder.Target + "unpacked/");
        string url = server.Url("bad.zip");

        _manager.DownloadFile(url, "bad.zip", probe.Handle, "t");
        StepUntilCalled(probe);

        Assert.Equal(new object?[] { "t", 3.0, 0.0, "解压失败过程报错: " + url }, probe.Single());
        Assert.Empty(_folder.OutsideTarget());
    }

    [Fact]
    public void AFailedRequestReportsCode2WithItsErrorAndLeavesTheLocalFile()
    {
        // The server answers 404 with a four-byte body, so the request completes but counts as
        // failed; the second download below never gets a connection at all.
        using var server404 = new LoopbackHttpServer((_, stream, token) =>
            LoopbackHttpServer.WriteResponse(stream, 404, 4, "gone"u8.ToArray(), token));
        using var notFound = CallbackProbe.Recording();
        using var refused = CallbackProbe.Recording();
        File.WriteAllText(Local("f.bin"), "old");

        _manager.DownloadFile(server404.Url("f.bin"), "f.bin", notFound.Handle, "a");
        _manager.DownloadFile("http://127.0.0.1:" + ThreadDownloadTests.ClosedPort() + "/f.bin", "f.bin", refused.Handle, "b");
        // Both downloads are already started, so the frames stepped for the first wait also
        // advance the second one.
        StepUntilCalled(notFound);
        StepUntilCalled(refused);

        foreach (var (probe, target) in new[] { (notFound, "a"), (refused, "b") })
        {
            var call = probe.Single();
            // Only the first three values are compared exactly; the error text depends on the
            // platform, so it just has to be non-empty.
            Assert.Equal(new object?[] { target, 2.0, 0.0 }, call[..3]);
            Assert.False(string.IsNullOrEmpty(call[3] as string), "the request's error text is passed on");
        }
        Assert.Equal("old", File.ReadAllText(Local("f.bin")));
    }

    [Fact]
    public void AFolderBlockedByAFileReportsCode10WithTheMessage()
    {
        // A file takes the name "blocked", so the folder that "blocked/f.bin" needs cannot be
        // created and the save fails after a successful request.
        File.WriteAllText(Local("blocked"), "a file where the folder should be");
        using var server = LoopbackHttpServer.Serving([1, 2, 3]);
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFile(server.Url("f"), "blocked/f.bin", probe.Handle, "t");
        StepUntilCalled(probe);

        var call = probe.Single();
        Assert.Equal(new object?[] { "t", 10.0, 0.0 }, call[..3]);
        Assert.False(string.IsNullOrEmpty(call[3] as string));
        Assert.Empty(_folder.OutsideTarget());
    }

    [Fact]
    public void ACallbackThatRaisesOnSuccessIsCalledAgainWithCode10()
    {
        using var server = LoopbackHttpServer.Serving([1, 2, 3, 4]);
        using var probe = CallbackProbe.Raising("callback failed on purpose");

        _manager.DownloadFile(server.Url("f"), "f.bin", probe.Handle, "t");
        // The first call reports code 1 and raises; that exception is then reported to the same
        // callback as code 10, so two calls are awaited. The extra frames below would reveal a
        // third.
        StepUntilCalled(probe, 2);
        for (int i = 0; i < 5; i++)
            _loop.Step(0.016f);

        var calls = probe.All();
        Assert.Equal(2, calls.Length);
        Assert.Equal(new object?[] { "t", 1.0, 4.0 }, calls[0]);
        Assert.Equal(new object?[] { "t", 10.0, 0.0 }, calls[1][..3]);
        Assert.Contains("callback failed on purpose", (string)calls[1][3]!);
    }

    [Fact]
    public void DestroyingTheComponentWhileTheRequestRunsEndsTheDownloadWithoutACallback()
    {
        // Declared before the server and therefore disposed after it, since the server's handler
        // waits on this event.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            // Holds the response back until the component is gone. The ten-second limit lets the
            // handler finish even if the test fails before it sets the event.
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(10)), token);
            await LoopbackHttpServer.WriteResponse(stream, 200, 3, new byte[] { 1, 2, 3 }, token);
        });
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFile(server.Url("f"), "f.bin", probe.Handle, "t");
        // The component may only be destroyed once the server has seen the request; earlier, the
        // test would not cover a request in flight.
        Assert.True(Wait.Until(() => server.Requests == 1, () => _loop.Step(0.016f)));
        SceneObject.Destroy(_host);
        // Steps a frame while the response is still held, so the loop handles the destruction
        // before any data can arrive.
        _loop.Step(0.016f);
        release.Set();
        // Absence cannot be waited for, so 20 frames with 5 ms pauses give the released response
        // about 100 ms to cause an unwanted callback or file.
        for (int i = 0; i < 20; i++)
        {
            _loop.Step(0.016f);
            Thread.Sleep(5);
        }

        Assert.Empty(probe.Calls);
        Assert.False(File.Exists(Local("f.bin")));
    }

    [Fact]
    public void WithoutAComponentAndWithoutADriverObjectDownloadFileRaises()
    {
        // This manager has no mono, and the only object the fixture creates is named
        // "DownloadHost", so the fallback to "Driver" finds nothing. The exception comes straight
        // from DownloadFile, not through a callback.
        var manager = new FileLoaderManager(_folder.Target.TrimEnd('/'));
        var error = Assert.Throws<InvalidOperationException>(() => manager.DownloadFile("http://127.0.0.1:1/x", "x"));
        Assert.Contains("\"Driver\"", error.Message);
    }

    [Fact]
    public void ZipTestComparesByteByByteAndStopsAtTheFirstMismatch()
    {
        Assert.True(FileLoader.IsZip([0x50, 0x4B, 0x03, 0x04]));
        // Three matching bytes are enough: 50 4B 03 passes without a fourth, while 50 4B alone,
        // below, does not.
        Assert.True(FileLoader.IsZip([0x50, 0x4B, 0x03]));
        // A single wrong byte gives false rather than an index error, because the comparison ends
        // before it needs a second byte.
        Assert.False(FileLoader.IsZip([0x41]));
        Assert.False(FileLoader.IsZip([0x50, 0x00]));
        Assert.False(FileLoader.IsZip([0x50, 0x4B]));
    }

    /// <summary>
    /// Bodies of zero, one and two bytes, each a beginning of the zip signature that is too short
    /// to pass IsZip. The empty body also counts as a success: code 1, size 0 and an empty file on
    /// disk.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x50 })]
    [InlineData(new byte[] { 0x50, 0x4B })]
    public void DataTooShortToBeAZipIsSavedAsAFile(byte[] data)
    {
        using var server = LoopbackHttpServer.Serving(data);
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFile(server.Url("f"), "short.bin", probe.Handle, "t");
        StepUntilCalled(probe);

        Assert.Equal(new object?[] { "t", 1.0, (double)data.Length }, probe.Single());
        Assert.Equal(data, File.ReadAllBytes(Local("short.bin")));
    }

    [Fact]
    public void TwoDownloadsToOneFileInOneFrameBothReportAsOneAfterTheOther()
    {
        // Large enough that the first save still holds its temporary file when the second one starts.
        var first = TestBytes.Random(16 << 20, 1);
        // 16 << 20 is 16,777,216 bytes. The different seed gives the two sources different
        // content, so the final check can tell whose data was saved.
        var second = TestBytes.Random(16 << 20, 2);
        File.WriteAllBytes(Local("first.src"), first);
        File.WriteAllBytes(Local("second.src"), second);
        using var a = CallbackProbe.Recording();
        using var b = CallbackProbe.Recording();

        // Both downloads start before any frame is stepped and share one destination, and so one
        // temporary file name.
        _manager.DownloadFile("file://" + Local("first.src"), "same.bin", a.Handle, "a");
        _manager.DownloadFile("file://" + Local("second.src"), "same.bin", b.Handle, "b");
        StepUntilCalled(a);
        StepUntilCalled(b);

        Assert.Equal(new object?[] { "a", 1.0, (double)first.Length }, a.Single());
        Assert.Equal(new object?[] { "b", 1.0, (double)second.Length }, b.Single());
        byte[] saved = File.ReadAllBytes(Local("same.bin"));
        // Either download may be the last to save, so both contents are accepted; a mixture of the
        // two matches neither.
        Assert.True(saved.AsSpan().SequenceEqual(first) || saved.AsSpan().SequenceEqual(second), "one download's data, whole");
        Assert.False(File.Exists(Local("same.bin_tempfile")));
    }

    [Fact]
    public void APackageEntryThatCannotBeReadReportsCode2AndWritesNothing()
    {
        string package = Local("package.apk");
        // The entry holds five bytes but states 4,294,967,280, more than a .NET byte array can
        // hold, so reading it into memory fails.
        File.WriteAllBytes(package, ZipFixtures.WithStatedSize("assets/big.bin", 0xFFFF_FFF0));
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFile("jar:file://" + package + "!/assets/big.bin", "big.bin", probe.Handle, "t");
        StepUntilCalled(probe);

        var call = probe.Single();
        Assert.Equal(new object?[] { "t", 2.0, 0.0 }, call[..3]);
        Assert.Contains("assets/big.bin", (string)call[3]!);
        Assert.False(File.Exists(Local("big.bin")));
    }
}
