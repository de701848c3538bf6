/*
 * Runs downloads through FileLoaderManager or a bare FileLoaderThread against a loopback server
 * and checks the callback arguments, the files on disk and the progress values. A body is the file
 * followed by a six-byte trailer holding its length; the saved file has the trailer removed, while
 * a success report gives the full body length. Jobs started through the manager report only while
 * the test calls tick, so those tests pump it until no thread is pending. One test drives its job
 * by hand instead, to see progress callbacks.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Kestrine.Tests.Resources;

/// <summary>Thread downloads against a loopback server: the trailer check, every way a body can go wrong.</summary>
public class ThreadDownloadTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Rooted at the target folder, so a relative name such as "f.bin" given to a download ends up
    /// at Local("f.bin").
    /// </summary>
    private readonly FileLoaderManager _manager;

    public ThreadDownloadTests()
    {
        _manager = new FileLoaderManager(_folder.Target.TrimEnd('/'));
    }

    public void Dispose() => _folder.Dispose();

    private string Local(string file) => _folder.Target + file;

    /// <summary>
    /// Appends two zero bytes and then the length as a little-endian 32-bit integer. A 5000-byte
    /// file gives a 5006-byte body with the length at offsets 5002 to 5005. Passing lengthField
    /// writes a different number there, which makes a trailer that does not match.
    /// </summary>
    internal static byte[] WithTrailer(byte[] file, int? lengthField = null)
    {
        var body = new byte[file.Length + 6];
        file.CopyTo(body, 0);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(file.Length + 2), lengthField ?? file.Length);
        return body;
    }

    /// <summary>
    /// The condition is the manager's count of pending jobs, so with several jobs running this
    /// returns only when all of them have been reported.
    /// </summary>
    private void TickUntilReported()
    {
        Assert.True(Wait.Until(() => _manager.pendingThreadCount == 0, () => _manager.tick(0.016f), 20),
            "the thread download was not reported in time");
    }

    /// <summary>
    /// Length 0 gives a body that is nothing but the trailer. With 2046 the two zero bytes end the
    /// second chunk at 2048, and the length field falls wholly into the third.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2046)] // the trailer starts two bytes before the end of the second 1024-byte chunk
    [InlineData(100_000)]
    public void ABodyWhoseTrailerMatchesIsSavedAndReportedWithTheBodyLength(int fileLength)
    {
        var file = TestBytes.Random(fileLength, fileLength);
        var body = WithTrailer(file);
        using var server = LoopbackHttpServer.Serving(body);
        using var probe = CallbackProbe.Recording();
        // An older file is already in place, so the test also shows that a successful download
        // replaces it.
        File.WriteAllText(Local("f.bin"), "old");

        var job = _manager.DownloadFileThread(server.Url("f.bin"), "f.bin", probe.Handle, "tgt");
        TickUntilReported();

        // The arguments are the caller's target, code 1, the byte count and a text with the local
        // path. The count includes the trailer: 100006 for the 100000-byte file.
        Assert.Equal(new object?[] { "tgt", 1.0, (double)body.Length, "下载成功: " + Local("f.bin") }, probe.Single());
        Assert.Equal(file, File.ReadAllBytes(Local("f.bin")));
        Assert.False(File.Exists(Local("f.bin_tempfile")));
        Assert.Equal(FileLoaderThread.StateIdle, job.downLoadtate); // disposed by the tick
    }

    public enum BadServer { NotFound, WrongTrailer, CutBody, LongerThanStated, NoLength, Stall, Refused, NotHttp }

    public static TheoryData<BadServer, bool> BadServers => new()
    {
        // server behaviour, whether the old local file survives (failures before the response keep it)
        { BadServer.NotFound, true },
        { BadServer.Refused, true },
        { BadServer.NotHttp, true },
        { BadServer.WrongTrailer, false },
        { BadServer.CutBody, false },
        { BadServer.LongerThanStated, false },
        { BadServer.NoLength, false },
        { BadServer.Stall, false },
    };

    /// <summary>
    /// Every case must give the same report, code 2 with zero bytes; what differs is what stays on
    /// disk. The old file survives a 404 or a connection that was never made, but is gone once a
    /// 200 response has begun, and then the temporary file remains.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadServers))]
    public void EveryFailureIsReportedAsCode2WithTheLocalPath(BadServer bad, bool oldFileKept)
    {
        var file = TestBytes.Random(5000, 1);
        var body = WithTrailer(file);
        // The body is 5006 bytes. WrongTrailer states 4999 for a 5000-byte file, CutBody promises
        // 5006 and sends 3000, and LongerThanStated promises 4906 and sends all 5006. Refused and
        // NotHttp reach the default arm, which writes nothing, because their failure comes from
        // the URL chosen below.
        using var server = new LoopbackHttpServer((_, stream, token) => bad switch
        {
            BadServer.NotFound => LoopbackHttpServer.WriteResponse(stream, 404, 9, "not found"u8.ToArray(), token),
            BadServer.WrongTrailer => LoopbackHttpServer.WriteResponse(stream, 200, body.Length,
                WithTrailer(file, file.Length - 1), token),
            BadServer.CutBody => LoopbackHttpServer.WriteResponse(stream, 200, body.Length, body.AsMemory(0, 3000), token),
            BadServer.LongerThanStated => LoopbackHttpServer.WriteResponse(stream, 200, body.Length - 100, body, token),
            BadServer.NoLength => LoopbackHttpServer.WriteResponse(stream, 200, null, body, token),
            BadServer.Stall => StallAfterHalf(stream, body, token),
            _ => Task.CompletedTask,
        });
        string url = bad switch
        {
            BadServer.Refused => "http://127.0.0.1:" + ClosedPort() + "/f.bin",
            BadServer.NotHttp => "ftp://127.0.0.1:" + server.Port + "/f.bin",
            _ => server.Url("f.bin"),
        };
        using var probe = CallbackProbe.Recording();
        File.WriteAllText(Local("f.bin"), "old");
        // The timeout is static and so shared with other downloads; it is shortened to let the
        // stalled case fail quickly and restored in the finally block.
        var stall = DownloadHttp.StallTimeout;
        DownloadHttp.StallTimeout = TimeSpan.FromSeconds(1);
        try
        {
            _manager.DownloadFileThread(url, "f.bin", probe.Handle, "tgt");
            TickUntilReported();
        }
        finally
        {
            DownloadHttp.StallTimeout = stall;
        }

        Assert.Equal(new object?[] { "tgt", 2.0, 0.0, "下载失败: " + Local("f.bin") }, probe.Single());
        Assert.Equal(oldFileKept, File.Exists(Local("f.bin")));
        if (oldFileKept)
            Assert.Equal("old", File.ReadAllText(Local("f.bin")));
        else
            Assert.True(File.Exists(Local("f.bin_tempfile")), "the temporary file stays after a failed check");
        // The temporary file equals the file without its six trailer bytes, so the trailer is kept
        // out of it even when the check fails.
        if (bad == BadServer.WrongTrailer)
            Assert.Equal(file, File.ReadAllBytes(Local("f.bin_tempfile")));
        Assert.Empty(_folder.OutsideTarget());
    }

    /// <summary>
    /// Sends 2503 of the 5006 promised bytes and then stays silent for 30 seconds, far beyond the
    /// one-second stall timeout set by the test. The token ends the wait early when it is
    /// cancelled.
    /// </summary>
    private static async Task StallAfterHalf(Stream stream, byte[] body, CancellationToken token)
    {
        await LoopbackHttpServer.WriteResponse(stream, 200, body.Length, body.AsMemory(0, body.Length / 2), token);
        await Task.Delay(TimeSpan.FromSeconds(30), token);
    }

    /// <summary>
    /// Port 0 asks the system for a free port. Stopping the listener releases it, so a connection
    /// there is refused as long as nothing else binds it.
    /// </summary>
    internal static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void ADownloadFolderThatCannotBeWrittenIsAFailure()
    {
        // A plain file occupies the name "blocked", so no folder of that name can be made for
        // "blocked/f.bin".
        File.WriteAllText(_folder.Target + "blocked", "a file where the folder should be");
        using var server = LoopbackHttpServer.Serving(WithTrailer(TestBytes.Random(100, 2)));
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFileThread(server.Url("f.bin"), "blocked/f.bin", probe.Handle, null);
        TickUntilReported();

        Assert.Equal(new object?[] { null, 2.0, 0.0, "下载失败: " + Local("blocked/f.bin") }, probe.Single());
    }

    [Fact]
    public void AScriptPolledJobReportsRisingProgressEndingAt100ThenSuccess()
    {
        var file = TestBytes.Random(40_000, 3);
        var body = WithTrailer(file);
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            await LoopbackHttpServer.WriteHead(stream, 200, body.Length, token);
            for (int part = 0; part < 4; part++)
            {
                // Multiplying before dividing makes the parts meet without gaps and end exactly at
                // the body length: for 40006 bytes the bounds are 0, 10001, 20003, 30004 and
                // 40006. The pause after each part gives the polling loop time to see separate
                // percentages.
                int from = part * body.Length / 4, to = (part + 1) * body.Length / 4;
                await stream.WriteAsync(body.AsMemory(from, to - from), token);
                await stream.FlushAsync(token);
                await Task.Delay(150, token);
            }
        });
        using var done = CallbackProbe.Recording();
        using var progress = CallbackProbe.Recording();
        var job = new FileLoaderThread(_manager);

        job.DownloadFileAsync(server.Url("p.bin"), Local("p.bin"), done.Handle, "t", null, progress.Handle);
        int finalState = -1;
        // The state is read before the callback runs, so the loop ends only after a job seen as
        // done or failed has been passed to mainThreadToCallBack.
        Assert.True(Wait.Until(() =>
        {
            int v = job.downLoadtate;
            if (v != FileLoaderThread.StateIdle)
                job.mainThreadToCallBack();
            finalState = v;
            return v is FileLoaderThread.StateDone or FileLoaderThread.StateFailed;
        }));

        Assert.Equal(FileLoaderThread.StateDone, finalState);
        Assert.Equal(100, job.progress);
        // Dropping repeats leaves the percentages in order of first appearance, so comparing them
        // with a sorted copy shows that new values only rise.
        var percents = progress.All().Select(c => { Assert.Equal("t", c[0]); return (double)c[1]!; }).Distinct().ToArray();
        Assert.True(percents.Length >= 3, "progress seen: " + string.Join(",", percents));
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.All(percents, p => Assert.InRange(p, 1, 100));
        Assert.Equal(new object?[] { "t", 1.0, (double)body.Length, "下载成功: " + Local("p.bin") }, done.Single());
        Assert.Equal(file, File.ReadAllBytes(Local("p.bin")));
        job.dispose();
        Assert.Equal((-1, 0), (job.downLoadtate, job.progress));
    }

    [Fact]
    public void JobsStartedThroughTheManagerReportOnlyTheirOutcome()
    {
        var body = WithTrailer(TestBytes.Random(20_000, 4));
        // The pause after 10,000 bytes leaves the job half finished across ticks, a point where
        // progress could be reported; the single recorded call shows that none was.
        using var server = new LoopbackHttpServer(async (_, stream, token) =>
        {
            await LoopbackHttpServer.WriteHead(stream, 200, body.Length, token);
            await stream.WriteAsync(body.AsMemory(0, 10_000), token);
            await stream.FlushAsync(token);
            await Task.Delay(200, token);
            await stream.WriteAsync(body.AsMemory(10_000), token);
        });
        using var probe = CallbackProbe.Recording();

        _manager.DownloadFileThread(server.Url("m.bin"), "m.bin", probe.Handle, "m");
        TickUntilReported();

        Assert.Equal(new object?[] { "m", 1.0, (double)body.Length, "下载成功: " + Local("m.bin") }, probe.Single());
    }

    /// <summary>
    /// 12.5 going down to 12 rules out rounding halves up, while 3.5 going to 4 and 99.5 to 100
    /// rule out rounding them down.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(1, 8, 12)]     // 12.5: halves go to the even neighbour
    [InlineData(3, 8, 38)]     // 37.5
    [InlineData(3, 200, 2)]    // 1.4999999… in 64-bit, exactly 1.5 in 32-bit floating point
    [InlineData(7, 200, 4)]
    [InlineData(199, 200, 100)] // 99.5
    [InlineData(200, 200, 100)]
    public void ProgressIsThe32BitPercentageRoundedHalfToEven(long received, long total, int percent)
    {
        Assert.Equal(percent, FileLoaderThread.Percent(received, total));
    }
}
