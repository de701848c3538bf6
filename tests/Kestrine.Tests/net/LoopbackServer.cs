using System.Net;
using System.Net.Sockets;

namespace Kestrine.Tests.Net;

/// <summary>A one-client TCP server on 127.0.0.1 for the socket tests; every wait is bounded.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly Task<Socket> _accepted;

    public LoopbackServer(IPAddress? address = null)
    {
        _listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        _listener.Start();
        _accepted = _listener.AcceptSocketAsync();
    }

    public bool HasClient => _accepted.IsCompletedSuccessfully;

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The accepted client connection.</summary>
    public Socket Client
    {
        get
        {
            if (!_accepted.Wait(Patience))
                throw new TimeoutException("no client connected to the loopback server");
            _accepted.Result.NoDelay = true;
            return _accepted.Result;
        }
    }

    public void Send(params byte[] bytes) => Client.Send(bytes);

    /// <summary>Reads exactly <paramref name="count"/> bytes sent by the client.</summary>
    public byte[] Receive(int count)
    {
        var buffer = new byte[count];
        var client = Client;
        client.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        int got = 0;
        while (got < count)
        {
            int n = client.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0)
                throw new IOException($"the client closed after {got} of {count} bytes");
            got += n;
        }
        return buffer;
    }

    /// <summary>True when the client sends nothing more within <paramref name="milliseconds"/>.</summary>
    public bool IsQuietFor(int milliseconds) => !Client.Poll(milliseconds * 1000, SelectMode.SelectRead);

    /// <summary>A port on which nothing listens (bound once, then released).</summary>
    public static int UnusedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        if (_accepted.IsCompletedSuccessfully)
            _accepted.Result.Dispose();
        _listener.Stop();
    }
}
