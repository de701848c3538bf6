/*
 * Exercises connecting, status reports, idle timeout and closing of a SocketNative over real
 * loopback sockets. Connects finish in the background, so a test first waits for a visible state
 * such as isConnect or a queue count, then pumps handlerRecivePack, which is where status 1 and
 * payloads reach the probe's lists. Status 1 marks a connection and status 4 a close, and the
 * order of the recorded statuses is part of what is checked. The tests share one xUnit collection
 * and so do not run in parallel with each other, which matters for the descriptor count because it
 * covers the whole process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Corvel.socket;

namespace Kestrine.Tests.Net;

/// <summary>Connect, status reports and close, against a real loopback server.</summary>
[Collection("SocketNative")]
public class SocketNativeConnectTests
{
    [Fact]
    public void Status1ComesFromHandlerRecivePackNotFromTheCompletion()
    {
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();

        probe.Socket.connect("127.0.0.1", server.Port);
        SocketProbe.WaitFor(() => probe.Socket.isConnect, "the connection");
        // Gives a status raised directly by the connect completion time to show up; without the
        // pause the empty check could pass just by running first.
        Thread.Sleep(50);
        Assert.Empty(probe.Statuses);

        probe.PumpUntil(() => probe.Statuses.Count > 0, "status 1");
        Assert.Equal([1], probe.Statuses);
    }

    [Fact]
    public void ConnectWhileConnectedChangesNothing()
    {
        using var server = new LoopbackServer();
        // A second loopback address makes a wrongly accepted connect visible in ip as well as in
        // port.
        using var other = new LoopbackServer(IPAddress.Parse("127.0.0.2"));
        using var probe = new SocketProbe();
        probe.ConnectTo(server);

        probe.Socket.connect("127.0.0.2", other.Port);
        probe.PumpFor(30);

        Assert.Equal("127.0.0.1", probe.Socket.ip);
        Assert.Equal(server.Port, probe.Socket.port);
        Assert.True(probe.Socket.isConnect);
        Assert.Equal([1], probe.Statuses);
        // Unchanged fields alone would not rule out a stray connection attempt, so the other
        // listener must also have accepted nobody.
        Assert.False(other.HasClient);
    }

    /// <summary>
    /// Each refused connect must close its own socket. One leaked descriptor per attempt would put
    /// the count about 200 above the start, far beyond the allowance of 10.
    /// </summary>
    [Fact]
    public void RefusedConnectsLeaveNoOpenDescriptors()
    {
        int port = LoopbackServer.UnusedPort();
        var sockets = new List<SocketNative>(); // kept alive: a leak must not hide behind the collector
        int before = OpenDescriptors();

        for (int i = 0; i < 200; i++)
        {
            var socket = new SocketNative();
            socket.connect("127.0.0.1", port);
            sockets.Add(socket);
        }

        // Refusals complete after connect returns, so the count is polled rather than read once.
        // The slack of 10 absorbs descriptors that the rest of the process opens meanwhile.
        SocketProbe.WaitFor(() => OpenDescriptors() <= before + 10, "the refused sockets to be closed");
        GC.KeepAlive(sockets);
    }

    /// <summary>
    /// Counts the entries of /proc/self/fd, which ties the caller to Linux.
    /// </summary>
    private static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    [Fact]
    public void StartReceiveBeforeConnectKeepsTheGreetingOfAServerThatSpeaksFirst()
    {
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        // Asking for reception before there is a connection must be remembered and take effect
        // once the connect completes.
        probe.Socket.startReceive();

        probe.Socket.connect("127.0.0.1", server.Port);
        server.Send(SocketProbe.Frame(0x48, 0x49));
        // Waits without pumping: the payload has to be queued while status 1 is still unreported,
        // which shows that reading does not depend on the status being delivered first.
        SocketProbe.WaitFor(() => probe.Socket.QueuedPayloadCount == 1, "the greeting read before status 1");
        probe.PumpUntil(() => probe.Payloads.Count == 1, "the greeting delivered");

        Assert.Equal([1], probe.Statuses);
        Assert.Equal([[0x48, 0x49]], probe.Payloads);
    }

    [Fact]
    public void ReconnectWithoutCloseKeepsWholePayloadsAndDropsTheUnfinishedFrame()
    {
        using var first = new LoopbackServer();
        using var second = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(first);
        // Two complete frames, then a header announcing five bytes with only one of them sent. If
        // that remainder survived the reconnect, the next frame's bytes 01 00 03 would be
        // swallowed as part of the old payload.
        first.Send([.. SocketProbe.Frame(1), .. SocketProbe.Frame(2), 0x05, 0x00, 0x0A]);
        SocketProbe.WaitFor(() => probe.Socket.QueuedPayloadCount == 2, "two whole payloads");
        // A linger time of zero makes Close abort the connection instead of ending it in the
        // normal way.
        first.Client.LingerState = new LingerOption(true, 0);
        first.Client.Close(); // a reset: the client's socket stops being connected
        SocketProbe.WaitFor(() => !probe.Socket.isConnect, "the reset to be seen");

        probe.Socket.connect("127.0.0.1", second.Port);
        second.Send(SocketProbe.Frame(3));
        probe.PumpUntil(() => probe.Payloads.Count == 3, "the second connection's greeting");
        // The header and its payload byte go out separately, so the new connection has to keep its
        // own partial frame correctly after the old one was discarded.
        second.Send(0x01, 0x00);
        second.Send(4);
        probe.PumpUntil(() => probe.Payloads.Count == 4, "a frame split over two sends");

        Assert.Equal([[1], [2], [3], [4]], probe.Payloads);
        // No 4 stands between the two 1s, because close was never called: losing the connection is
        // not itself reported as a status.
        Assert.Equal([1, 1], probe.Statuses);
    }

    [Fact]
    public void RefusedConnectReportsNoStatusAndLogsTheFailure()
    {
        using var log = new ConsoleCapture();
        using var probe = new SocketProbe();
        int port = LoopbackServer.UnusedPort();

        probe.Socket.connect("127.0.0.1", port);
        probe.PumpUntil(() => log.Count($"连接127.0.0.1:{port}失败") == 1, "the connect failure line");
        // Keeps pumping after the failure is logged, so that a late status would still be caught
        // by the empty check.
        probe.PumpFor(50);

        Assert.Empty(probe.Statuses);
        Assert.False(probe.Socket.isConnect);
    }

    /// <summary>
    /// Covers both ways a name can fail: looked up inside connect when isUseDns is true, or failing
    /// later as part of the connect attempt when it is false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NameThatDoesNotResolveReportsNoStatus(bool isUseDns)
    {
        using var log = new ConsoleCapture();
        using var probe = new SocketProbe();
        probe.Socket.isUseDns = isUseDns;
        const string host = "kestrine-test-host.invalid";

        probe.Socket.connect(host, 4000);
        if (isUseDns)
        {
            // Resolved inside connect: the failure's message alone is logged before connect returns.
            var failure = Assert.ThrowsAny<SocketException>(() => Dns.GetHostAddresses(host));
            // The expected text comes from a fresh lookup of the same name, since the wording of a
            // resolver error depends on the platform.
            Assert.Equal(1, log.CountExactly(failure.Message));
            Assert.Equal(host, probe.Socket.ip);
        }
        else
        {
            // Here the failure arrives after connect has returned, so the log must be waited for;
            // its line names host and port instead of carrying only the error message.
            probe.PumpUntil(() => log.Count($"连接{host}:4000失败") == 1, "the connect failure line");
        }
        probe.PumpFor(50);

        Assert.Empty(probe.Statuses);
        Assert.False(probe.Socket.isConnect);
    }

    [Fact]
    public void CloseReportsStatus4EvenWithoutAConnectionAndSetsTheIdleDeadline()
    {
        using var probe = new SocketProbe();
        probe.Socket.tickSource = () => 5000;
        probe.Socket.closeTimeOut = 1500;

        probe.Socket.close();

        // Nothing was pumped, so close itself must have invoked the status callback before
        // returning.
        Assert.Equal([4], probe.Statuses);
        // The deadline is the current tick plus closeTimeOut: 5000 + 1500 = 6500.
        Assert.Equal(6500, probe.Socket.receivePackTime);
        Assert.False(probe.Socket.isConnect);
    }

    [Fact]
    public void StatusCallbackFailureIsLoggedAndTheReceiveThreadStillStarts()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        // Replaces the probe's own handler, so statuses are no longer recorded; the number at the
        // end of the logged message shows which status was passed.
        probe.Socket.SetStatusHandler(status => throw new InvalidOperationException("status boom " + status));

        probe.Socket.connect("127.0.0.1", server.Port);
        probe.PumpUntil(() => log.Count("连接状态回调ERROR:status boom 1") == 1, "the status callback failure");
        // Sent only after the callback has thrown, so its arrival proves that the exception did
        // not stop reception from starting.
        server.Send(SocketProbe.Frame(7));
        probe.PumpUntil(() => probe.Payloads.Count == 1, "the payload");

        Assert.Equal([7], probe.Payloads[0]);
    }

    [Fact]
    public void IdleConnectionClosesOnlyAfterMoreThanCloseTimeOutInWrappingTicks()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        // Adding 60,000 to this start passes int.MaxValue by 40,000 and lands at int.MinValue +
        // 39,999. Only a wrapping subtraction of ticks still yields the true elapsed time; a plain
        // comparison of the two values would fail.
        int now = int.MaxValue - 20_000; // the idle window wraps past int.MaxValue
        probe.Socket.tickSource = () => Volatile.Read(ref now);
        probe.ConnectTo(server);
        int connectedAt = probe.Socket.receivePackTime;
        Assert.Equal(int.MaxValue - 20_000, connectedAt);

        // Exactly 60,000 ticks of silence is still allowed, because the limit must be exceeded and
        // not merely reached.
        Volatile.Write(ref now, unchecked(connectedAt + 60_000));
        probe.Socket.handlerRecivePack();
        Assert.True(probe.Socket.isConnect);
        Assert.Equal([1], probe.Statuses);

        Volatile.Write(ref now, unchecked(connectedAt + 60_001));
        probe.Socket.handlerRecivePack();
        Assert.False(probe.Socket.isConnect);
        Assert.Equal([1, 4], probe.Statuses);
        Assert.Equal(1, log.Count("60秒内没有收到任何协议，断开连接"));
        // Closing stores its own tick plus the timeout: connectedAt + 60,001 + 60,000.
        Assert.Equal(unchecked(connectedAt + 120_001), probe.Socket.receivePackTime);
    }

    [Fact]
    public void IdleCloseOnARealClockComesAfterTheLimit()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        // Must be set before connecting, so that the short limit applies to the whole idle period.
        probe.Socket.closeTimeOut = 300;
        probe.ConnectTo(server);
        var clock = Stopwatch.StartNew();

        probe.PumpUntil(() => probe.Statuses.Contains(4), "the idle close");

        // The stopwatch starts only after ConnectTo returns, slightly later than the idle period,
        // hence 10 ms of tolerance below the limit of 300.
        Assert.True(clock.ElapsedMilliseconds >= 290, $"closed after {clock.ElapsedMilliseconds} ms");
        // The message shows whole seconds, so 300 ms is printed as 0.
        Assert.Equal(1, log.Count("0秒内没有收到任何协议，断开连接"));
        // A return of 0 means an orderly end of stream; a reset would throw here instead.
        Assert.Equal(0, server.Client.Receive(new byte[1])); // the server sees the close
    }

    [Fact]
    public void ReconnectAfterCloseReadsOnlyTheNewConnection()
    {
        using var first = new LoopbackServer();
        using var second = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(first);
        first.Send(SocketProbe.Frame(1));
        probe.PumpUntil(() => probe.Payloads.Count == 1, "the first connection's payload");

        probe.Socket.close();
        probe.Socket.connect("127.0.0.1", second.Port);
        probe.PumpUntil(() => probe.Statuses.Count(s => s == 1) == 2, "the second status 1");
        try
        {
            // The value 66 occurs nowhere else in the test, so any leak from the old connection
            // would stand out in the payload list.
            first.Send(SocketProbe.Frame(66));
        }
        catch (SocketException)
        {
            // The first connection may already be reset; either way nothing of it must arrive.
        }
        second.Send(SocketProbe.Frame(2));
        second.Send(SocketProbe.Frame(3));
        probe.PumpUntil(() => probe.Payloads.Count == 3, "the second connection's payloads");
        // Leaves time for a stray payload of the first connection to surface before the exact
        // comparison.
        probe.PumpFor(50);

        Assert.Equal([[1], [2], [3]], probe.Payloads);
        Assert.Equal([1, 4, 1], probe.Statuses);
    }
}
