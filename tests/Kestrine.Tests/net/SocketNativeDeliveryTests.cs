/*
 * Checks how handlerRecivePack treats queued payloads when the packet callback closes the socket,
 * throws or is absent, and when maxBachNum limits a call. Each test connects, fills the queue
 * without pumping, then changes the callback or the limit and calls handlerRecivePack once, so
 * delivered and remaining counts are exact.
 */
namespace Kestrine.Tests.Net;

/// <summary>Callbacks during delivery: failures, a close from inside, and the batch limit.</summary>
[Collection("SocketNative")]
public class SocketNativeDeliveryTests
{
    /// <summary>
    /// Queues one-byte payloads numbered from 1 and waits until they are all parsed but
    /// undelivered. Callers depend on this: a partly filled queue would make the single
    /// handlerRecivePack call that follows deliver an unpredictable number.
    /// </summary>
    private static void QueuePayloads(LoopbackServer server, SocketProbe probe, int count)
    {
        server.Send(Enumerable.Range(1, count).SelectMany(i => SocketProbe.Frame((byte)i)).ToArray());
        SocketProbe.WaitFor(() => probe.Socket.QueuedPayloadCount == count, $"{count} queued payloads");
    }

    [Fact]
    public void PacketCallbackThatClosesEndsDeliveryAndLogsEachRemainingTurn()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        QueuePayloads(server, probe, 5);
        var statusesSeenInCallback = new List<int>();
        // This handler takes the place of the probe's own, so it has to record the payload itself.
        probe.Socket.SetPacketHandler(payload =>
        {
            probe.Payloads.Add(payload);
            probe.Socket.close();
            // Copied right after close returns, to prove that status 4 is reported from within
            // close and not on a later pump.
            statusesSeenInCallback.AddRange(probe.Statuses);
        });

        probe.Socket.handlerRecivePack();

        Assert.Equal([[1]], probe.Payloads);
        Assert.Equal([1, 4], statusesSeenInCallback);
        // The batch keeps its five turns although the socket closed during the first; the other
        // four find nothing to deliver and log one line each.
        Assert.Equal(4, log.Count("协议包回调出错"));
        Assert.Equal(0, probe.Socket.QueuedPayloadCount);
        Assert.False(probe.Socket.isConnect);
    }

    [Fact]
    public void PacketCallbackFailureIsLoggedAndDeliveryGoesOn()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        QueuePayloads(server, probe, 4);
        probe.Socket.SetPacketHandler(payload =>
        {
            // Only the second payload fails, so 3 and 4 arriving shows that the exception is
            // contained to one turn and its payload is not retried.
            if (payload[0] == 2)
                throw new InvalidOperationException("packet boom");
            probe.Payloads.Add(payload);
        });

        probe.Socket.handlerRecivePack();

        Assert.Equal([[1], [3], [4]], probe.Payloads);
        Assert.Equal(1, log.CountExactly("协议包回调出错packet boom"));
    }

    /// <summary>
    /// Zero and negative limits both deliver nothing and keep the queue intact; with a limit of 2,
    /// three queued payloads leave one behind.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(2, 2)]
    public void BatchLimitCapsEachCall(int maxBachNum, int deliveredPerCall)
    {
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        QueuePayloads(server, probe, 3);
        probe.Socket.maxBachNum = maxBachNum;

        probe.Socket.handlerRecivePack();

        Assert.Equal(deliveredPerCall, probe.Payloads.Count);
        Assert.Equal(3 - deliveredPerCall, probe.Socket.QueuedPayloadCount);
    }

    [Fact]
    public void PayloadTakenWithoutAPacketCallbackIsDropped()
    {
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        QueuePayloads(server, probe, 2);
        // Without a callback the payloads are still taken off the queue, so they cannot be
        // delivered to a handler set later.
        probe.Socket.SetPacketHandler(null);

        probe.Socket.handlerRecivePack();

        Assert.Equal(0, probe.Socket.QueuedPayloadCount);
        Assert.Empty(probe.Payloads);
    }
}
