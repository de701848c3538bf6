/*
 * Tests how a byte stream becomes payloads: each frame is a two-byte little-endian signed length
 * followed by that many bytes. Reception runs in the background and queues complete payloads, and
 * handlerRecivePack hands them to the probe in batches on the calling thread. The tests vary how
 * the stream is cut, the frame lengths, the load, and the moment a connection ends or reception
 * pauses. Where a send or read could block, it runs on a background thread while the test thread
 * pumps, and that thread is joined before the test ends.
 */
using System.Buffers.Binary;

namespace Kestrine.Tests.Net;

/// <summary>Framing of received bytes and delivery through handlerRecivePack, against a real loopback server.</summary>
[Collection("SocketNative")]
public class SocketNativeReceiveTests
{
    [Fact]
    public void ThirtyOneQueuedPayloadsGoOutAsThirtyThenOne()
    {
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);

        server.Send(Enumerable.Range(0, 31).SelectMany(i => SocketProbe.Frame((byte)i)).ToArray());
        // All 31 must be queued before the first call; otherwise that call could deliver fewer
        // than 30 for lack of data, not because of the default batch limit.
        SocketProbe.WaitFor(() => probe.Socket.QueuedPayloadCount == 31, "31 queued payloads");

        probe.Socket.handlerRecivePack();
        Assert.Equal(Enumerable.Range(0, 30).Select(i => new[] { (byte)i }), probe.Payloads);
        probe.Socket.handlerRecivePack();
        Assert.Equal(31, probe.Payloads.Count);
        Assert.Equal([30], probe.Payloads[30]);
    }

    [Fact]
    public void EverySplitOfOneFrameYieldsOnePayload()
    {
        byte[] wire = [0x03, 0x00, 0x0A, 0x0B, 0x0C];
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);

        // Bit i of the pattern cuts the stream after byte i: all 16 ways of splitting 5 bytes.
        for (int cuts = 0; cuts < 16; cuts++)
        {
            int start = 0;
            for (int i = 0; i < wire.Length; i++)
            {
                // The last byte always ends a piece, so only the four inner gaps vary. For cuts =
                // 5 (binary 0101) the stream is cut after bytes 0 and 2, giving the pieces 03, 00
                // 0A and 0B 0C.
                bool cutHere = i == wire.Length - 1 || (cuts & (1 << i)) != 0;
                if (!cutHere)
                    continue;
                server.Send(wire[start..(i + 1)]);
                start = i + 1;
                // Gives the client time to read each piece by itself; pieces sent back to back
                // could arrive merged and hide the split.
                Thread.Sleep(15);
            }
            // Pumping to completion before the next pattern keeps the frames of different splits
            // apart.
            probe.PumpUntil(() => probe.Payloads.Count == cuts + 1, $"the payload of split {cuts}");
        }

        Assert.All(probe.Payloads, p => Assert.Equal([0x0A, 0x0B, 0x0C], p));
        Assert.Equal(0, probe.Socket.QueuedPayloadCount);
    }

    [Fact]
    public void ZeroLengthFrameIsConsumedAndNotDelivered()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);

        server.Send([.. SocketProbe.Frame(1, 2), .. SocketProbe.Frame(), .. SocketProbe.Frame(9), .. SocketProbe.Frame()]);
        // Four frames were sent but only two are ever counted: an empty frame uses up its header
        // and never enters the queue.
        SocketProbe.WaitFor(() => probe.Socket.QueuedPayloadCount == 2, "two queued payloads");
        probe.PumpFor(50);

        Assert.Equal([[1, 2], [9]], probe.Payloads);
        Assert.Equal(0, probe.Socket.QueuedPayloadCount);
        Assert.Equal(0, log.Count("协议包回调出错"));
    }

    [Fact]
    public void FramesSentOneByteAtATimeArriveWhole()
    {
        // The lengths straddle 255 and 256, where the second length byte stops being zero, and put
        // empty frames between others to check that the stream stays aligned.
        int[] lengths = [1, 0, 2, 3, 0, 255, 256, 300, 1000, 1];
        // The content depends on both position and frame number, so shifted bytes or swapped
        // frames would not compare equal.
        var frames = lengths.Select((n, f) => Enumerable.Range(0, n).Select(i => (byte)(i * 7 + f)).ToArray()).ToArray();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);

        var sender = SocketProbe.InBackground(() =>
        {
            foreach (byte b in frames.SelectMany(p => SocketProbe.Frame(p)))
                server.Send(b);
        });
        var expected = frames.Where(p => p.Length > 0).ToArray();
        // Also waits for the sender to finish, and accepts more than the expected count, so that
        // surplus payloads reach the exact comparison below.
        probe.PumpUntil(() => probe.Payloads.Count >= expected.Length && !sender.IsAlive, "every payload");
        Assert.True(sender.Join(LoopbackServer.Patience));
        probe.PumpFor(30);

        Assert.Equal(expected, probe.Payloads);
    }

    [Fact]
    public void NoPayloadIsLostOrDuplicatedWhileBothSidesSend()
    {
        // Fixed seeds here and for the chunk sizes make a failing run use the same data again.
        var random = new Random(7);
        var payloads = Enumerable.Range(0, 20_000).Select(i =>
        {
            // Every 997th payload has the largest length a signed 16-bit header can hold, 32,767;
            // the others range from 0 to 599 and so include empty ones.
            int length = i % 997 == 0 ? short.MaxValue : random.Next(0, 600);
            var p = new byte[length];
            random.NextBytes(p);
            // Payloads with enough room carry their index in the first four bytes, which makes
            // them distinguishable if one is lost or repeated.
            if (length >= 4)
                BinaryPrimitives.WriteInt32LittleEndian(p, i);
            return p;
        }).ToArray();
        var wire = payloads.SelectMany(p => SocketProbe.Frame(p)).ToArray();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);

        var serverSends = SocketProbe.InBackground(() =>
        {
            var chunks = new Random(11);
            for (int at = 0; at < wire.Length;)
            {
                // Chunks of 1 to 4,999 bytes ignore frame borders, so headers and payloads are cut
                // at arbitrary points; the remaining length caps the last chunk.
                int n = Math.Min(chunks.Next(1, 5000), wire.Length - at);
                server.Client.Send(wire, at, n, System.Net.Sockets.SocketFlags.None);
                at += n;
            }
        });
        var chat = Enumerable.Range(0, 1000).Select(i => BitConverter.GetBytes(i)).ToArray();
        byte[]? chatOnTheWire = null;
        // Each chat line is four bytes plus a two-byte header, hence six per line. The server
        // reads them while it is also sending, so both directions are busy together.
        var serverReads = SocketProbe.InBackground(() => chatOnTheWire = server.Receive(chat.Length * 6));
        foreach (var line in chat)
            probe.Socket.send(line);

        // Empty payloads are consumed without delivery, so they are left out of the expected list.
        var expected = payloads.Where(p => p.Length > 0).ToArray();
        probe.PumpUntil(() => probe.Payloads.Count >= expected.Length, "every payload", timeoutMs: 60_000);
        Assert.True(serverSends.Join(LoopbackServer.Patience));
        probe.PumpFor(30);

        Assert.Equal(expected.Length, probe.Payloads.Count);
        // Compares one payload at a time, so a failure names the first index that differs.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(expected[i].AsSpan().SequenceEqual(probe.Payloads[i]), $"payload {i} differs");
        // The join must come before chatOnTheWire is read, because the background thread assigns
        // it.
        Assert.True(serverReads.Join(LoopbackServer.Patience));
        Assert.Equal(chat.SelectMany(c => SocketProbe.Frame(c)), chatOnTheWire);
    }

    [Fact]
    public void FourClientsOnOneFrameLoopEachGetTheirOwnPayloadsInOrder()
    {
        const int frames = 30_000;
        var servers = Enumerable.Range(0, 4).Select(_ => new LoopbackServer()).ToArray();
        var probes = Enumerable.Range(0, 4).Select(_ => new SocketProbe()).ToArray();
        try
        {
            for (int c = 0; c < 4; c++)
                probes[c].Socket.connect("127.0.0.1", servers[c].Port);
            // PumpUntil serves the first probe, so the condition itself pumps all four; the other
            // three would otherwise never report status 1.
            probes[0].PumpUntil(() =>
            {
                foreach (var p in probes)
                    p.Socket.handlerRecivePack();
                return probes.All(p => p.Statuses.Contains(1));
            }, "four connections");

            var senders = servers.Select((server, c) => SocketProbe.InBackground(() =>
            {
                // Each payload holds the client number, a four-byte index and i % 40 zero bytes,
                // so its length runs from 5 to 44 and can be recomputed from the index alone.
                var wire = Enumerable.Range(0, frames).SelectMany(i =>
                    SocketProbe.Frame([(byte)c, .. BitConverter.GetBytes(i), .. new byte[i % 40]])).ToArray();
                server.Client.Send(wire);
            })).ToArray();
            var chatOnTheWire = new byte[4][];
            // A one-byte line becomes three bytes on the wire, so 500 lines make 1,500 bytes.
            var readers = servers.Select((server, c) => SocketProbe.InBackground(() => chatOnTheWire[c] = server.Receive(500 * 3))).ToArray();
            for (int line = 0; line < 500; line++)
                foreach (var p in probes)
                    p.Socket.send([(byte)line]);

            probes[0].PumpUntil(() =>
            {
                foreach (var p in probes)
                    p.Socket.handlerRecivePack();
                return probes.All(p => p.Payloads.Count == frames);
            }, "every client's payloads", timeoutMs: 60_000);

            for (int c = 0; c < 4; c++)
            {
                var payloads = probes[c].Payloads;
                for (int i = 0; i < frames; i++)
                {
                    // A wrong first byte would mean that data crossed between clients; the index
                    // check after it covers order, loss and repetition.
                    Assert.Equal(c, payloads[i][0]);
                    Assert.Equal(i, BitConverter.ToInt32(payloads[i], 1));
                    Assert.Equal(5 + i % 40, payloads[i].Length);
                }
                Assert.True(senders[c].Join(LoopbackServer.Patience));
                Assert.True(readers[c].Join(LoopbackServer.Patience));
                Assert.Equal(Enumerable.Range(0, 500).SelectMany(line => SocketProbe.Frame((byte)line)), chatOnTheWire[c]);
            }
        }
        finally
        {
            // The servers and probes live in arrays outside any using statement, so they are
            // disposed here even when an assertion fails.
            foreach (var p in probes)
                p.Dispose();
            foreach (var server in servers)
                server.Dispose();
        }
    }

    [Fact]
    public void NegativeLengthDeliversThePayloadsBeforeItThenClosesWithALogLine()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        // Forty payloads exceed one default batch of 30, so the close has to wait over more than
        // one handlerRecivePack call until the queue is drained.
        var before = Enumerable.Range(1, 40).Select(i => new[] { (byte)i }).ToArray();

        // FF FF reads as -1 in a signed 16-bit header. The valid frame behind it must not be
        // delivered, since the stream cannot be realigned after a bad length.
        server.Send([.. before.SelectMany(p => SocketProbe.Frame(p)), 0xFF, 0xFF, .. SocketProbe.Frame(99)]);
        probe.PumpUntil(() => probe.Statuses.Contains(4), "the close");
        probe.PumpFor(30);

        Assert.Equal(1, log.Count("收到长度为负数的协议包头-1"));
        Assert.False(probe.Socket.isConnect);
        Assert.Equal(before, probe.Payloads);
        Assert.Equal([1, 4], probe.Statuses);
    }

    [Fact]
    public void AFloodIsHeldBackAtTheQueueLimitAndNothingIsDropped()
    {
        const int limit = 1 << 20;
        const int frames = 600; // about 19 MB: far more than the limit and the kernel's buffers together
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        // Lowered before connecting, so the limit governs reception from the first byte.
        probe.Socket.receiveQueueLimit = limit;
        probe.ConnectTo(server);
        int sent = 0;
        var flood = SocketProbe.InBackground(() =>
        {
            var payload = new byte[short.MaxValue];
            for (int i = 0; i < frames; i++)
            {
                BinaryPrimitives.WriteInt32LittleEndian(payload, i);
                server.Client.Send(SocketProbe.Frame(payload));
                Volatile.Write(ref sent, i + 1);
            }
        });

        // Uses WaitFor and not PumpUntil: delivering payloads here would drain the queue and it
        // might never reach the limit.
        SocketProbe.WaitFor(() => probe.Socket.PendingBytes >= limit, "the queue to reach its limit");
        // If reading went on past the limit, this pause would let the queue grow well beyond the
        // range checked next.
        Thread.Sleep(300);
        // Reading stops only once the limit has been reached, so the total may overshoot; up to
        // 131,072 bytes above it is accepted.
        Assert.InRange(probe.Socket.PendingBytes, limit, limit + 2 * 64 * 1024);
        Assert.True(Volatile.Read(ref sent) < frames, "the server is held back by TCP");

        probe.PumpUntil(() => probe.Payloads.Count == frames, "every payload", timeoutMs: 60_000);
        Assert.True(flood.Join(LoopbackServer.Patience));
        // The index at the start of each payload proves that holding the server back neither
        // dropped nor reordered anything.
        for (int i = 0; i < frames; i++)
            Assert.Equal(i, BinaryPrimitives.ReadInt32LittleEndian(probe.Payloads[i]));
        Assert.Equal(0, probe.Socket.PendingBytes);
    }

    [Fact]
    public void ServerClosingMidFrameDeliversNothingAndEndsAtTheIdleLimit()
    {
        using var log = new ConsoleCapture();
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.Socket.closeTimeOut = 400;
        probe.ConnectTo(server);

        // The second frame promises five bytes but only two follow before the server closes.
        server.Send([.. SocketProbe.Frame(1), 0x05, 0x00, 0x01, 0x02]);
        server.Client.Close();
        probe.PumpUntil(() => probe.Statuses.Contains(4), "the idle close");

        Assert.Equal([[1]], probe.Payloads);
        // The server's close is not reported when it happens; status 4 comes from the idle check,
        // whose 400 ms limit prints as 0 whole seconds.
        Assert.Equal(1, log.Count("0秒内没有收到任何协议，断开连接"));
        Assert.Equal(0, log.Count("监听收包错误ERROR"));
    }

    [Fact]
    public void StopReceiveKeepsQueuedPayloadsAndStartReceiveContinuesTheStream()
    {
        using var server = new LoopbackServer();
        using var probe = new SocketProbe();
        probe.ConnectTo(server);
        // Ends inside a frame: the header announces three bytes and only 0A is sent, so stopping
        // has to preserve a partial payload as well as the two queued ones.
        server.Send([.. SocketProbe.Frame(1), .. SocketProbe.Frame(2), 0x03, 0x00, 0x0A]);
        SocketProbe.WaitFor(() => probe.Socket.QueuedPayloadCount == 2, "two queued payloads");

        probe.Socket.stopReceive();
        Thread.Sleep(50); // the loop ends within one header wait
        server.Send(0x0B, 0x0C);
        server.Send(SocketProbe.Frame(4));
        Thread.Sleep(50);
        // The bytes sent after the stop would complete two more frames, so an unchanged count
        // shows that nothing is being read.
        Assert.Equal(2, probe.Socket.QueuedPayloadCount);
        // Delivery is independent of reception: the queued payloads still go out while receiving
        // is stopped.
        probe.Socket.handlerRecivePack();
        Assert.Equal([[1], [2]], probe.Payloads);

        // Resuming must join the earlier 0A with the waiting 0B 0C; if the partial frame were
        // discarded, 0B 0C would be misread as a header.
        probe.Socket.startReceive();
        probe.PumpUntil(() => probe.Payloads.Count == 4, "the rest of the stream");
        Assert.Equal([[1], [2], [0x0A, 0x0B, 0x0C], [4]], probe.Payloads);
    }
}
