// Web: requests for file, package-archive and loopback HTTP addresses, awaited by routines. Uses the textures of
// Rendering for picture downloads.

using System.IO.Compression;
using System.Net.Http;
using System.Text;

namespace Engine;

/// <summary>
/// A GET of one address, worked off the main thread: file:// (or a plain rooted path),
/// jar:file://&lt;archive&gt;!/&lt;entry&gt; (an entry of a zip archive, the android package) and http(s)://
/// (one shared HTTP client). Yield it from a routine to wait for it. Failures never throw: a missing file,
/// a bad address or an HTTP error status leave an <see cref="error"/> text (with the body of an HTTP error
/// still in <see cref="bytes"/>).
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(100) };

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _isDone;
    private byte[]? _bytes;
    private string? _text;
    private Texture2D? _texture;
    private bool _textureDecoded;
    private bool _sent;

    private WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(url);
    }

    public string url { get; }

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
        using HttpResponseMessage response = await Http.GetAsync(url, token).ConfigureAwait(false);
        responseCode = (long)response.StatusCode;
        _bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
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
