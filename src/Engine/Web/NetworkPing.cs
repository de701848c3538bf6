using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// An echo request to a host, answered off the main thread: <see cref="isDone"/> once it ends, <see cref="time"/>
/// the round trip in milliseconds, or -1 when no answer came within <see cref="timeoutMilliseconds"/>.
/// </summary>
public sealed class NetworkPing
{
    private volatile bool _isDone;
    private int _time = -1;

    public NetworkPing(string host)
        : this(host, 2000)
    {
    }

    public NetworkPing(string host, int timeoutMilliseconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        this.host = host;
        this.timeoutMilliseconds = Math.Clamp(timeoutMilliseconds, 1, 60_000);
        _ = Task.Run(Send);
    }

    public string host { get; }

    public int timeoutMilliseconds { get; }

    public bool isDone => _isDone;

    /// <summary>The round trip in whole milliseconds once done; -1 while waiting and when nothing answered.</summary>
    public int time => _isDone ? _time : -1;

    /// <summary>Null on an answer, else why none came.</summary>
    public string? error { get; private set; }

    private async Task Send()
    {
        try
        {
            using var ping = new Ping();
            PingReply reply = await ping.SendPingAsync(host, timeoutMilliseconds).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success)
                _time = (int)reply.RoundtripTime;
            else
                error = "no answer from " + host + " (" + reply.Status + ")";
        }
        catch (Exception e)
        {
            error = "cannot ping " + host + ": " + (e.InnerException ?? e).Message;
        }
        finally
        {
            _isDone = true;
        }
    }
}
