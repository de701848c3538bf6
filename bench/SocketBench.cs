/*
 * Setup builds one length-prefixed byte stream and a loopback listener that both benchmarks share.
 * Each invocation starts a server thread with ServeOnce, connects a new client, takes in
 * FrameCount frames, closes its end and joins the server, so connecting and closing are part of
 * the measured time. Both return the sum of the payload lengths, which keeps the received data in
 * use.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Corvel.socket;

/// <summary>
/// Frames received per second over loopback: SocketNative (receive thread, queue, delivery through
/// handlerRecivePack in batches of 30) against a plain single-thread socket loop that cuts the same framed
/// stream and copies each payload into its own array. Times are per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SocketBench
{
    private const int FrameCount = 200_000;

    private TcpListener _listener = null!;
    private byte[] _wire = [];
    private long _received;
    private long _checksum;
    private int _status;

    [GlobalSetup]
    public void Setup()
    {
        var frames = new MemoryStream();
        var random = new Random(3);
        for (int i = 0; i < FrameCount; i++)
        {
            // Next(57) gives 0 to 56, so payloads are 4 to 60 bytes and their length fits the
            // two-byte header. The fixed seed repeats the same stream in every process.
            var payload = new byte[4 + random.Next(57)];
            random.NextBytes(payload);
            var header = new byte[2];
            BinaryPrimitives.WriteInt16LittleEndian(header, (short)payload.Length);
            frames.Write(header);
            frames.Write(payload);
        }
        _wire = frames.ToArray();
        // Port 0 lets the system pick a free port; the Port property reads back the one chosen.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
    }

    [GlobalCleanup]
    public void Cleanup() => _listener.Stop();

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Accepts the next client, sends it the whole stream and waits for it to hang up.</summary>
    private Thread ServeOnce()
    {
        var server = new Thread(() =>
        {
            using var client = _listener.AcceptSocket();
            client.NoDelay = true;
            client.Send(_wire);
            client.ReceiveTimeout = 10_000;
            try
            {
                // Blocks until the client closes, which ends the thread. After 10 seconds of
                // silence the timeout throws instead, and the catch lets the thread finish so that
                // Join returns.
                client.Receive(new byte[1]);
            }
            catch (SocketException)
            {
            }
        })
        { IsBackground = true };
        server.Start();
        return server;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FrameCount)]
    public long PlainSocketLoop()
    {
        var server = ServeOnce();
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveBufferSize = 64000,
        };
        client.Connect(IPAddress.Loopback, Port);
        var inbox = new byte[64 * 1024];
        int start = 0, end = 0;
        long frames = 0, checksum = 0;
        while (frames < FrameCount)
        {
            end += client.Receive(inbox, end, inbox.Length - end, SocketFlags.None);
            while (end - start >= 2)
            {
                int length = BinaryPrimitives.ReadInt16LittleEndian(inbox.AsSpan(start));
                // The payload has not fully arrived: with 40 bytes buffered and a length of 50, 38
                // < 50, so the header stays unread until the next receive.
                if (end - start - 2 < length)
                    break;
                var payload = inbox.AsSpan(start + 2, length).ToArray();
                start += 2 + length;
                frames++;
                checksum += payload.Length;
            }
            // Moves the unfinished frame, at most 61 bytes, to the front, so the next receive
            // always has room.
            inbox.AsSpan(start, end - start).CopyTo(inbox);
            end -= start;
            start = 0;
        }
        client.Shutdown(SocketShutdown.Both);
        server.Join();
        return checksum;
    }

    [Benchmark(OperationsPerInvoke = FrameCount)]
    public long SocketNativeDelivery()
    {
        var server = ServeOnce();
        var socket = new SocketNative();
        // Counters are reset and handlers set before connecting, as frames delivered while the
        // first loop below still waits for the status count too.
        _received = 0;
        _checksum = 0;
        _status = 0;
        socket.SetStatusHandler(s => _status = s);
        socket.SetPacketHandler(p =>
        {
            _received++;
            _checksum += p.Length;
        });
        socket.connect("127.0.0.1", Port);
        while (_status != 1)
            socket.handlerRecivePack();
        while (_received < FrameCount)
            socket.handlerRecivePack();
        socket.close();
        server.Join();
        return _checksum;
    }
}
