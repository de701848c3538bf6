/*
 * Carries one client's traffic over a socket with two concurrent loops. The read loop passes
 * received bytes through a FrameParser and hands each payload to the server's Handle. Outgoing
 * payloads and fault steps are only queued by their callers; the write loop takes them in order,
 * so it alone sends on the socket. Whichever loop ends first calls Close, which cancels the other,
 * disposes the socket and has the server forget the connection. Run must be called once, because
 * the queue is set up for a single reader.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;

namespace DevServer.Game;

/// <summary>
/// One client of the game server: a read loop that cuts frames, and a write loop that sends the queued
/// payloads as frames, whole and in queue order, showing the connection's faults on the way.
/// </summary>
public sealed class GameConnection
{
    private enum Step { Frame, Stall, CloseMidFrame }

    private readonly Socket _socket;
    private readonly GameServer _server;
    private readonly Channel<(Step Step, byte[]? Payload)> _outgoing =
        Channel.CreateUnbounded<(Step, byte[]?)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// 0 while open, 1 once Close has begun; an int so that Interlocked.Exchange can claim it.
    /// </summary>
    private int _closed;

    public GameConnection(Socket socket, GameServer server, int number)
    {
        _socket = socket;
        _server = server;
        Number = number;
        // Small sends leave without waiting to be merged, which the byte-by-byte Split fault
        // relies on.
        _socket.NoDelay = true;
    }

    /// <summary>The connection's number, in accept order from 1.</summary>
    public int Number { get; }

    public int PlayerId { get; set; }
    public string Name { get; set; } = "";
    /// <summary>
    /// Login is derived from the id, so 0 cannot serve as a logged-in player's id.
    /// </summary>
    public bool LoggedIn => PlayerId != 0;
    public GameFaults Faults { get; set; }

    /// <summary>The player's last reported position, in hundredths of a world unit.</summary>
    public short X { get; set; }
    public short Z { get; set; }

    public Task Run() => Task.WhenAll(Task.Run(ReadLoop), Task.Run(WriteLoop));

    /// <summary>Queues one payload; it goes out as one frame after everything queued before it.</summary>
    public void Send(byte[] payload)
    {
        // The header is a signed 16-bit length: 32767 fits, while 32768 would wrap to a negative
        // one.
        if (payload.Length > short.MaxValue)
            throw new ArgumentException($"a payload of {payload.Length} bytes cannot be framed (at most {short.MaxValue})");
        // The queue is unbounded, so this fails only after Close has completed it; the payload is
        // then dropped silently.
        _outgoing.Writer.TryWrite((Step.Frame, payload));
    }

    /// <summary>From here on the connection sends nothing for the stall time.</summary>
    public void Stall() => _outgoing.Writer.TryWrite((Step.Stall, null));

    /// <summary>After what is queued, a header and half of a payload go out and the connection closes.</summary>
    public void CloseMidFrame() => _outgoing.Writer.TryWrite((Step.CloseMidFrame, null));

    public void Close()
    {
        // Both loops end here, possibly at once; only the first caller goes on, so Forget runs
        // once.
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _outgoing.Writer.TryComplete();
        // Ends pending receives, sends and delays; payloads still queued are not flushed first.
        _stop.Cancel();
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        _socket.Dispose();
        _server.Forget(this);
    }

    private async Task ReadLoop()
    {
        var parser = new FrameParser();
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int n = await _socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token);
                // Zero bytes means the peer has finished sending.
                if (n == 0)
                    break;
                // Handle runs inside the read loop, so the next receive waits until it returns.
                parser.Feed(buffer.AsSpan(0, n), payload => _server.Handle(this, payload));
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        catch (InvalidDataException e)
        {
            _server.Say($"connection {Number}: {e.Message}; closing it");
        }
        Close();
    }

    private async Task WriteLoop()
    {
        // The largest need is 2 + 2 + 32767 = 32771 bytes, so any payload fits after a flush.
        var pending = new byte[64 * 1024];
        int used = 0;
        try
        {
            var reader = _outgoing.Reader;
            while (await reader.WaitToReadAsync(_stop.Token))
            {
                while (reader.TryRead(out var item))
                {
                    switch (item.Step)
                    {
                        case Step.Stall:
                            // Payloads queued before the stall must leave first; those queued
                            // during it wait in the channel.
                            await Flush(pending, used);
                            used = 0;
                            _server.Say($"connection {Number}: stalling for {_server.Options.StallTime.TotalSeconds:0} s");
                            await Task.Delay(_server.Options.StallTime, _stop.Token);
                            continue;
                        case Step.CloseMidFrame:
                            await Flush(pending, used);
                            used = 0;
                            await SendHalfFrame();
                            _server.Say($"connection {Number}: closed in the middle of a frame");
                            Close();
                            return;
                    }
                    byte[] payload = item.Payload!;
                    // A 5-byte payload needs 7 bytes, or 9 with an empty frame before it.
                    int need = 2 + payload.Length + ((Faults & GameFaults.ZeroFrames) != 0 ? 2 : 0);
                    if (used + need > pending.Length)
                    {
                        await Flush(pending, used);
                        used = 0;
                    }
                    if ((Faults & GameFaults.ZeroFrames) != 0)
                    {
                        BinaryPrimitives.WriteInt16LittleEndian(pending.AsSpan(used), 0);
                        used += 2;
                    }
                    BinaryPrimitives.WriteInt16LittleEndian(pending.AsSpan(used), (short)payload.Length);
                    payload.CopyTo(pending, used + 2);
                    used += 2 + payload.Length;
                }
                // The queue is empty for now, so the batch goes out instead of waiting for another
                // payload.
                await Flush(pending, used);
                used = 0;
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        Close();
    }

    private async Task SendHalfFrame()
    {
        var frame = new byte[2 + 5];
        // The header promises 10 bytes but 5 follow, leaving the receiver in mid-payload.
        BinaryPrimitives.WriteInt16LittleEndian(frame, 10);
        frame.AsSpan(2).Fill(0x5A);
        await SendAll(frame);
    }

    private async Task Flush(byte[] pending, int used)
    {
        if (used == 0)
            return;
        if ((Faults & GameFaults.Split) == 0)
        {
            await SendAll(pending.AsMemory(0, used));
            return;
        }
        for (int i = 0; i < used; i++)
        {
            await SendAll(pending.AsMemory(i, 1));
            await Task.Delay(1, _stop.Token);
        }
    }

    private async Task SendAll(ReadOnlyMemory<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            // A send may take only part of the bytes, so the rest is offered again.
            int n = await _socket.SendAsync(bytes, SocketFlags.None, _stop.Token);
            bytes = bytes[n..];
        }
    }
}
