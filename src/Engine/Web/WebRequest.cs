// Web: requests for file, package-archive and loopback HTTP addresses, awaited by routines. Uses the textures of
// Rendering for picture downloads.

using System.IO.Compression;
using System.Net.Http;
using System.Text;

namespace Engine;

/// <summary>
/// One request of one address, worked off the main thread: file:// (or a plain rooted path),
/// jar:file://&lt;archive&gt;!/&lt;entry&gt; (an entry of a zip archive, the android package) and http(s)://
/// (one shared HTTP client; GET, POST, PUT, HEAD and DELETE with request headers, an upload body or a form,
/// a timeout and upload and download progress). Yield it from a routine to wait for it. Failures never throw:
/// a missing file, a bad address, a timeout or an HTTP error status leave an <see cref="error"/> text (with the
/// body of an HTTP error still in <see cref="bytes"/>).
/// </summary>
public sealed class WebRequest : IDisposable
{
    // The per-request timeout is ours (timeout); the client's own only bounds a request without one.
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(100) };
    private const int ReadBlock = 64 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private readonly List<KeyValuePair<string, string>> _requestHeaders = new();
    private Dictionary<string, string>? _responseHeaders;
    private volatile bool _isDone;
    private byte[]? _bytes;
    private string? _text;
    private Texture2D? _texture;
    private bool _textureDecoded;
    private bool _sent;
    private long _uploaded, _uploadTotal, _downloaded, _downloadTotal = -1;

    private WebRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, "GET");
    }

    /// <summary>A POST of a form (URL-encoded fields, or multipart when it holds files).</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST") { _form = form };
    }

    /// <summary>A POST of a text body (sent as UTF-8 with the given content type).</summary>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, "POST") { uploadBytes = Encoding.UTF8.GetBytes(body ?? ""), contentType = contentType };
    }

    /// <summary>A PUT of bytes (scripts pass a string).</summary>
    public static WebRequest Put(string url, byte[] body)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, "PUT") { uploadBytes = body };
    }

    public static WebRequest Head(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, "HEAD");
    }

    public static WebRequest Delete(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url, "DELETE");
    }

    public string url { get; }

    /// <summary>GET, POST, PUT, HEAD or DELETE (another verb is sent as given, over HTTP only).</summary>
    public string method { get; }

    private WebForm? _form;

    /// <summary>The body to send; settable until the request is sent.</summary>
    public byte[]? uploadBytes { get; set; }

    /// <summary>The content type of <see cref="uploadBytes"/> (default application/octet-stream).</summary>
    public string? contentType { get; set; }

    /// <summary>Seconds the request may take before it ends with "Request timeout"; 0 is no limit of its own.</summary>
    public int timeout { get; set; }

    /// <summary>Adds a header to send (before the request is sent).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_sent)
            throw new InvalidOperationException("the request was sent already; set its headers before SendWebRequest");
        _requestHeaders.Add(new KeyValuePair<string, string>(name, value ?? ""));
    }

    /// <summary>A header of the answer (names match in any case), or null.</summary>
    public string? GetResponseHeader(string name) =>
        _isDone && _responseHeaders != null && _responseHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>The names of the answer's headers, in the order received (empty until done).</summary>
    public string[] GetResponseHeaderNames() => _isDone && _responseHeaders != null ? _responseHeaders.Keys.ToArray() : [];

    /// <summary>How much of the body has gone out, 0 to 1 (1 when there was nothing to send and the request is done).</summary>
    public float uploadProgress => Progress(Interlocked.Read(ref _uploaded), Interlocked.Read(ref _uploadTotal));

    /// <summary>How much of the answer has come in, 0 to 1 (unknown length: 0 until done).</summary>
    public float downloadProgress => Progress(Interlocked.Read(ref _downloaded), Interlocked.Read(ref _downloadTotal));

    /// <summary>Bytes of the answer received so far.</summary>
    public long downloadedBytes => Interlocked.Read(ref _downloaded);

    private float Progress(long done, long total) =>
        _isDone ? 1f : total > 0 ? (float)Math.Min(1.0, (double)done / total) : 0f;

    /// <summary>True once the work has finished, successfully or not.</summary>
    public bool isDone => _isDone;

    /// <summary>Null on success, else what went wrong.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status; 200 for a local file that was read, 404 for one that is missing, 0 when nothing answered.</summary>
    public long responseCode { get; private set; }

    /// <summary>The body; null until done, and for failures where nothing was received.</summary>
    public byte[]? bytes => _isDone ? _bytes : null;

    /// <summary>The body as UTF-8 text ("" when there is none).</summary>
    public string text
    {
        get
        {
            if (!_isDone || _bytes == null)
                return "";
            return _text ??= Encoding.UTF8.GetString(StripBom(_bytes));
        }
    }

    /// <summary>The body decoded as a PNG or JPEG picture; null when it is not one (or not done).</summary>
    public Texture2D? texture
    {
        get
        {
            if (!_isDone || _bytes == null)
                return null;
            if (!_textureDecoded)
            {
                _texture = Texture2D.Decode(_bytes);
                _textureDecoded = true;
            }
            return _texture;
        }
    }

    /// <summary>Starts the work (once) and returns this request, to be yielded from a routine.</summary>
    public WebRequest SendWebRequest()
    {
        if (_sent)
            return this;
        _sent = true;
        CancellationToken token = _cancel.Token;
        Task.Run(() => Work(token));
        return this;
    }

    /// <summary>Cancels unfinished work and drops the received data.</summary>
    public void Dispose()
    {
        if (!_isDone)
            _cancel.Cancel();
        _bytes = null;
        _texture = null;
    }

    private async Task Work(CancellationToken token)
    {
        try
        {
            if (url.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
                ReadArchiveEntry();
            else if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
                     || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                await Download(token).ConfigureAwait(false);
            else if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathRooted(url))
                ReadFile(LocalPath(url));
            else
                Fail(0, "Cannot resolve destination host: unsupported address '" + url + "'");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Fail(0, "Request aborted");
        }
        catch (TaskCanceledException)
        {
            Fail(0, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Fail(0, "Cannot connect to destination host: " + e.Message);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the request ends with an error and without data.
            _bytes = null;
            Fail(0, e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            _isDone = true;
        }
    }

    private void ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            Fail(404, "Cannot read file: " + path + " does not exist");
            return;
        }
        _bytes = File.ReadAllBytes(path);
        responseCode = 200;
    }

    private void ReadArchiveEntry()
    {
        // jar:file://<archive>!/<entry>
        int bang = url.IndexOf("!/", StringComparison.Ordinal);
        if (bang < 0)
        {
            Fail(0, "Malformed URL: '" + url + "' has no \"!/\" between archive and entry");
            return;
        }
        string archive = LocalPath(url[4..bang]);
        string entryName = url[(bang + 2)..];
        if (!File.Exists(archive))
        {
            Fail(404, "Cannot read archive: " + archive + " does not exist");
            return;
        }
        using ZipArchive zip = ZipFile.OpenRead(archive);
        ZipArchiveEntry? entry = zip.GetEntry(entryName);
        if (entry == null)
        {
            Fail(404, "Cannot read file: " + entryName + " is not in " + archive);
            return;
        }
        if (entry.Length > Array.MaxLength)
        {
            Fail(0, "Cannot read file: " + entryName + " in " + archive + " states " + entry.Length
                + " bytes, more than a request can hold");
            return;
        }
        using Stream s = entry.Open();
        var data = new byte[entry.Length];
        s.ReadExactly(data);
        _bytes = data;
        responseCode = 200;
    }

    private async Task Download(CancellationToken token)
    {
        using var limit = timeout > 0 ? CancellationTokenSource.CreateLinkedTokenSource(token) : null;
        limit?.CancelAfter(TimeSpan.FromSeconds(timeout));
        CancellationToken t = limit?.Token ?? token;
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        HttpContent? content = _form?.ToContent() ?? (uploadBytes != null ? new ByteArrayContent(uploadBytes) : null);
        if (content != null)
        {
            if (_form == null)
                content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
            byte[] body = await content.ReadAsByteArrayAsync(t).ConfigureAwait(false);
            Interlocked.Exchange(ref _uploadTotal, body.Length);
            var counted = new ProgressContent(body, n => Interlocked.Add(ref _uploaded, n));
            foreach (var h in content.Headers)
                counted.Headers.TryAddWithoutValidation(h.Key, h.Value);
            request.Content = counted;
            content.Dispose();
        }
        foreach (var (name, value) in _requestHeaders)
            if (!request.Headers.TryAddWithoutValidation(name, value))
                request.Content?.Headers.TryAddWithoutValidation(name, value);
        try
        {
            using HttpResponseMessage response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, t).ConfigureAwait(false);
            responseCode = (long)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers.Concat(response.Content.Headers))
                headers[h.Key] = string.Join(", ", h.Value);
            _responseHeaders = headers;
            Interlocked.Exchange(ref _downloadTotal, response.Content.Headers.ContentLength ?? -1);
            _bytes = await ReadBody(response.Content, t).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
        }
        catch (OperationCanceledException) when (limit != null && limit.IsCancellationRequested && !token.IsCancellationRequested)
        {
            _bytes = null;
            Fail(0, "Request timeout");
        }
    }

    private async Task<byte[]> ReadBody(HttpContent content, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = new MemoryStream();
        var block = new byte[ReadBlock];
        int n;
        while ((n = await stream.ReadAsync(block, token).ConfigureAwait(false)) > 0)
        {
            body.Write(block, 0, n);
            Interlocked.Add(ref _downloaded, n);
        }
        return body.ToArray();
    }

    /// <summary>A body sent in blocks, counting what has gone out.</summary>
    private sealed class ProgressContent(byte[] body, Action<int> sent) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            for (int at = 0; at < body.Length; at += ReadBlock)
            {
                int n = Math.Min(ReadBlock, body.Length - at);
                await stream.WriteAsync(body.AsMemory(at, n)).ConfigureAwait(false);
                sent(n);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }

    private void Fail(long code, string message)
    {
        responseCode = code;
        error = message;
    }

    /// <summary>The local path of a file:// address or a plain rooted path.</summary>
    private static string LocalPath(string address)
    {
        if (!address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return address;
        string rest = address[5..];
        if (rest.StartsWith("//", StringComparison.Ordinal))
            rest = rest[2..];
        // "file:///a" leaves "/a"; "file://localhost/a" names the local host.
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
            rest = rest[9..];
        if (!File.Exists(rest) && rest.Contains('%'))
            rest = Uri.UnescapeDataString(rest);
        return rest;
    }

    private static ReadOnlySpan<byte> StripBom(byte[] data) =>
        data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? data.AsSpan(3) : data;
}
