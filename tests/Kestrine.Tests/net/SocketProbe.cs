using System.Buffers.Binary;
using System.Diagnostics;
using Corvel.socket;

namespace Kestrine.Tests.Net;

/// <summary>
/// A <see cref="SocketNative"/> as a script drives it: callbacks that record what they receive, and a
/// frame loop (<see cref="PumpUntil"/>) that calls handlerRecivePack until a condition holds.
/// </summary>
internal sealed class SocketProbe : IDisposable
{
    public readonly SocketNative Socket = new();
    public readonly List<int> Statuses = [];
    public readonly List<byte[]> Payloads = [];

    public SocketProbe()
    {
        Socket.SetStatusHandler(Statuses.Add);
        Socket.SetPacketHandler(Payloads.Add);
    }

    /// <summary>Connects to the server and pumps until status 1 has been reported.</summary>
    public void ConnectTo(LoopbackServer server)
    {
        Socket.connect("127.0.0.1", server.Port);
        PumpUntil(() => Statuses.Contains(1), "status 1 after connect");
        _ = server.Client;
    }

    public void PumpUntil(Func<bool> done, string what, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"gave up waiting for {what}");
            Socket.handlerRecivePack();
            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a while, for checks that something does not happen.</summary>
    public void PumpFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Socket.handlerRecivePack();
            Thread.Sleep(1);
        }
    }

    public static void WaitFor(Func<bool> done, string what, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"gave up waiting for {what}");
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs the server side of a test on its own thread.</summary>
    public static BackgroundWork InBackground(Action work) => new(work);

    public static byte[] Frame(params byte[] payload)
    {
        var frame = new byte[2 + payload.Length];
        BinaryPrimitives.WriteInt16LittleEndian(frame, (short)payload.Length);
        payload.CopyTo(frame, 2);
        return frame;
    }

    public void Dispose()
    {
        Socket.clearListeners();
        Socket.close();
    }
}

/// <summary>Work on a background thread whose failure comes back to the test at <see cref="Join"/>.</summary>
internal sealed class BackgroundWork
{
    private readonly Thread _thread;
    private Exception? _failure;

    public BackgroundWork(Action work)
    {
        _thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _failure = e;
            }
        })
        { IsBackground = true };
        _thread.Start();
    }

    public bool IsAlive => _thread.IsAlive;

    /// <summary>Waits for the work; false when it is still running, and its exception when it failed.</summary>
    public bool Join(TimeSpan timeout)
    {
        if (!_thread.Join(timeout))
            return false;
        if (_failure != null)
            throw new AggregateException("the background work failed", _failure);
        return true;
    }
}
