using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 (a free port), one request per connection. Either each request path maps
/// to a status and a body (<see cref="Route"/>; unknown paths get 404), or a handler writes the raw response,
/// so that tests can send what a well-behaved server never would: a cut body, a body longer than its stated
/// length, a stall. Paths are given and handed over without their leading "/".
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body, int DelayMs)> _routes = new();
    private readonly Func<string, Stream, CancellationToken, Task> _handler;
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    /// <summary>A server that answers from the routes set with <see cref="Route"/>.</summary>
    public LoopbackHttpServer()
        : this(null)
    {
    }

    public LoopbackHttpServer(Func<string, Stream, CancellationToken, Task>? handler)
    {
        _handler = handler ?? AnswerFromRoutes;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => "http://127.0.0.1:" + Port + "/" + path.TrimStart('/');

    public void Route(string path, int status, byte[] body, int delayMs = 0) =>
        _routes[path.TrimStart('/')] = (status, body, delayMs);

    /// <summary>A server that answers every request with the same complete 200 response.</summary>
    public static LoopbackHttpServer Serving(byte[] body) =>
        new((_, stream, token) => WriteResponse(stream, 200, body.Length, body, token));

    public static async Task WriteHead(Stream stream, int status, long? contentLength, CancellationToken token)
    {
        string reason = status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var head = new StringBuilder("HTTP/1.1 " + status + " " + reason + "\r\n");
        if (contentLength != null)
            head.Append("Content-Length: ").Append(contentLength.Value).Append("\r\n");
        head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
    }

    public static async Task WriteResponse(Stream stream, int status, long? contentLength, ReadOnlyMemory<byte> body,
        CancellationToken token)
    {
        await WriteHead(stream, status, contentLength, token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    private async Task AnswerFromRoutes(string path, Stream stream, CancellationToken token)
    {
        (int status, byte[] body, int delay) = _routes.TryGetValue(path, out var route) ? route : (404, "no route"u8.ToArray(), 0);
        if (delay > 0)
            await Task.Delay(delay, token);
        await WriteResponse(stream, status, body.Length, body, token);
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
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? path = await ReadRequestPath(stream, _stop.Token);
                if (path == null)
                    return;
                Interlocked.Increment(ref _requests);
                await _handler(path, stream, _stop.Token);
            }
            catch (Exception)
            {
                // the client went away or the server stops
            }
        }
    }

    /// <summary>Reads the request head (at most 16 KB) and gives the path without its leading "/".</summary>
    private static async Task<string?> ReadRequestPath(Stream stream, CancellationToken token)
    {
        var buffer = new byte[16 * 1024];
        int used = 0;
        while (used < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(used), token);
            if (n == 0)
                return null;
            used += n;
            string text = Encoding.ASCII.GetString(buffer, 0, used);
            if (text.Contains("\r\n\r\n"))
            {
                string[] requestLine = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                return requestLine.Length >= 2 ? requestLine[1].TrimStart('/') : null;
            }
        }
        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
