/*
 * Setup builds the body, starts the loopback server and runs one checked download before anything
 * is measured. Both benchmarks then fetch the same URL, each into its own file in a temporary
 * folder that Cleanup deletes. The server accepts connections in one loop and serves each in a
 * separate task, so a kept-alive connection of one client does not hold up the other.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrine;

namespace Bench;

/// <summary>
/// Thread-download throughput on loopback against HttpClient reading the same body into a file. One
/// in-process server sends a 32 MB file with its 6-byte trailer from memory on kept-alive connections; the
/// peer copies the response stream into a file the usual way, the job runs its own thread with 1024-byte
/// chunks, progress and the trailer check.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class DownloadBench
{
    private const int FileLength = 32 * 1024 * 1024;
    private BodyServer? _server;
    private HttpClient? _peerClient;
    private string _folder = "";
    private string _url = "";

    [GlobalSetup]
    public void Setup()
    {
        var body = new byte[FileLength + 6];
        new Random(5).NextBytes(body.AsSpan(0, FileLength));
        // The trailer is a 16-bit zero at FileLength followed by the 32-bit file length at
        // FileLength + 2, both little-endian, so the body is 33,554,438 bytes for a file of
        // 33,554,432.
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(FileLength + 2), FileLength);
        BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(FileLength), 0);
        _server = new BodyServer(body);
        _url = "http://127.0.0.1:" + _server.Port + "/pack.bin";
        _peerClient = new HttpClient();
        _folder = Path.Combine(Path.GetTempPath(), "kestrine-download-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        // A trial run through the benchmark itself: the saved file must be exactly FileLength
        // long, which shows that the six trailer bytes were not left in it.
        ThreadDownload();
        if (new FileInfo(Path.Combine(_folder, "job.bin")).Length != FileLength)
            throw new InvalidOperationException("thread download saved a file of the wrong length");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server?.Dispose();
        _peerClient?.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark(Baseline = true)]
    public async Task HttpClient_stream_to_file()
    {
        // Returning once the headers are in lets the body stream to the file; the default would
        // buffer all 32 MB in memory first and measure that too.
        using var response = await _peerClient!.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        await using var body = await response.Content.ReadAsStreamAsync();
        await using var file = File.Create(Path.Combine(_folder, "peer.bin"));
        await body.CopyToAsync(file);
    }

    [Benchmark]
    public void ThreadDownload()
    {
        var job = new FileLoaderThread(null);
        job.DownloadFileAsync(_url, Path.Combine(_folder, "job.bin"), null, null, null, null);
        // The job works on its own thread, so the benchmark must block here for the time to cover
        // the whole download, and the state is read only after the thread has ended.
        if (!job.thread!.Join(TimeSpan.FromMinutes(2)))
            throw new TimeoutException("thread download did not finish");
        if (job.downLoadtate != FileLoaderThread.StateDone)
            throw new InvalidOperationException("thread download failed with state " + job.downLoadtate);
        job.dispose();
    }

    /// <summary>An HTTP/1.1 server on loopback that answers every request with the same body, keeping connections.</summary>
    private sealed class BodyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which Port reports once the listener has
        /// started.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[] _head;
        private readonly byte[] _body;
        private readonly CancellationTokenSource _stop = new();

        public BodyServer(byte[] body)
        {
            _body = body;
            _head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: " + body.Length
                + "\r\nContent-Type: application/octet-stream\r\n\r\n");
            _listener.Start();
            // The loop runs unawaited; the constructor returns at its first pending accept, with
            // the listener already taking connections.
            _ = AcceptLoop();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                try
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    _ = Serve(client);
                }
                catch (Exception)
                {
                    // Cancelling the token or stopping the listener makes the pending accept
                    // throw, which is how the loop normally ends.
                    return;
                }
            }
        }

        private async Task Serve(TcpClient client)
        {
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                int used = 0;
                try
                {
                    while (true)
                    {
                        // A request head may arrive in pieces, so each read appends after the
                        // bytes already held and the search covers them all.
                        int n = await stream.ReadAsync(buffer.AsMemory(used), _stop.Token);
                        if (n == 0)
                            return;
                        used += n;
                        int end = buffer.AsSpan(0, used).IndexOf("\r\n\r\n"u8);
                        if (end < 0)
                        {
                            // A head that fills all 8192 bytes without a blank line ends the
                            // connection, since there is no room left to read into.
                            if (used == buffer.Length)
                                return;
                            continue;
                        }
                        // Resetting also discards anything read past the blank line, so a client
                        // must wait for its response before sending the next request.
                        used = 0; // requests carry no body
                        await stream.WriteAsync(_head, _stop.Token);
                        await stream.WriteAsync(_body, _stop.Token);
                    }
                }
                catch (Exception)
                {
                    // client closed or server stopping
                }
            }
        }

        public void Dispose()
        {
            // The token ends reads and writes pending in Serve, which stopping the listener alone
            // would leave running on accepted connections.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
