/*
 * Serves canned responses to HTTP tests. The constructor starts the listener and a background
 * accept loop, which hands each connection to its own Serve task, so a delayed route does not hold
 * up other requests. Serve reads the request head, looks up its path and writes one response
 * before closing. A route must be set before it is requested, and Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port): each request path maps to a status and a body;
/// unknown paths get 404. One response per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port; the real number is known once the constructor has
    /// called Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int Status, byte[] Body, int DelayMs)> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    public void Route(string path, int status, byte[] body, int delayMs = 0) => _routes[path] = (status, body, delayMs);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Dispose makes the pending accept throw, and that is the normal way out of the
                // loop.
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            NetworkStream stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1];
            // Reading single bytes stops exactly at the blank line that ends the head; a read of 0
            // bytes means the client closed, and ends the loop too.
            while (!head.ToString().EndsWith("\r\n\r\n") && await stream.ReadAsync(buffer) == 1)
                head.Append((char)buffer[0]);
            // "GET /a?x=1 HTTP/1.1" gives "/a?x=1": the query is part of the route key.
            string path = head.ToString().Split(' ') is [_, var p, ..] ? p : "/";
            (int status, byte[] body, int delay) = _routes.TryGetValue(path, out var route) ? route : (404, "no route"u8.ToArray(), 0);
            if (delay > 0)
                await Task.Delay(delay);
            string reason = status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
            byte[] header = Encoding.ASCII.GetBytes(
                "HTTP/1.1 " + status + " " + reason + "\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(header);
            await stream.WriteAsync(body);
        }
    }
}
