using System.Buffers.Binary;
using Pelbrook;

namespace Kestrine;

/// <summary>
/// A download over HTTP on a thread of its own. The server appends a 6-byte trailer to the file (2 bytes not
/// read, then the file's length as a 32-bit little-endian value); the file is kept only when that length
/// matches. Progress and the outcome are handed to the main thread through <see cref="downLoadtate"/>.
/// </summary>
public class FileLoaderThread
{
    public const int StateIdle = -1;
    public const int StateDone = 1;
    public const int StateFailed = 2;
    public const int StateProgress = 3;

    public const int CHENKLEN_DATA_LEN = 6;
    internal const int ChunkSize = 1024;
    // The response is read ahead in large blocks so a chunk seldom costs a socket read.
    private const int ReadAheadSize = 64 * 1024;
    private const int FileBufferSize = 64 * 1024;

    private FileLoaderManager? _fileLoaderManager;
    private string? _localFile;
    private string? _downLoadPath;
    private LuaFunction? _callBack;
    private string? _unzipPath;
    private object? _luaTarget;
    private LuaFunction? _progressCallBack;
    public Thread? thread;
    private int _downLoadtate = StateIdle;
    private int _progress;
    private long _totalBytes;
    private long _fileBytes;

    public FileLoaderThread(FileLoaderManager? fileLoaderManager)
    {
        _fileLoaderManager = fileLoaderManager;
    }

    /// <summary>
    /// -1 running without news (and after <see cref="dispose"/>), 3 a new percentage, 1 done, 2 failed.
    /// Written with release ordering after the values it announces, read with acquire ordering.
    /// </summary>
    public int downLoadtate
    {
        get => Volatile.Read(ref _downLoadtate);
        set => Volatile.Write(ref _downLoadtate, value);
    }

    internal int progress => Volatile.Read(ref _progress);
    internal long totalBytes => Volatile.Read(ref _totalBytes);

    /// <summary>Stores the job and starts its thread.</summary>
    public void DownloadFileAsync(string url, string file, LuaFunction? callBack, object? target, string? unzipPath,
        LuaFunction? progressCb)
    {
        _downLoadPath = url;
        _localFile = file;
        _callBack = callBack;
        _luaTarget = target;
        _unzipPath = unzipPath;
        _progressCallBack = progressCb;
        thread = new Thread(DownloadFileWithProgress) { IsBackground = true, Name = "FileLoaderThread" };
        thread.Start();
    }

    /// <summary>The thread body. Setting the final state (1 or 2) is its last action.</summary>
    public void DownloadFileWithProgress()
    {
        int outcome;
        try
        {
            outcome = Download(_downLoadPath, _localFile) ? StateDone : StateFailed;
        }
        catch (Exception)
        {
            outcome = StateFailed;
        }
        downLoadtate = outcome;
    }

    private bool Download(string? url, string? localFile)
    {
        if (url == null || localFile == null)
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;

        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        HttpResponseMessage response;
        using (var headers = new CancellationTokenSource(DownloadHttp.ResponseTimeout))
            response = DownloadHttp.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, headers.Token);
        using var ownedResponse = response;
        if (!response.IsSuccessStatusCode)
            return false;
        long? stated = response.Content.Headers.ContentLength;
        long total = stated ?? 0;
        long fileBytes = total - CHENKLEN_DATA_LEN;
        Volatile.Write(ref _totalBytes, total);
        Volatile.Write(ref _fileBytes, fileBytes);

        string temp = localFile + "_tempfile";
        if (File.Exists(localFile))
            File.Delete(localFile);
        if (File.Exists(temp))
            File.Delete(temp);

        Span<byte> trailer = stackalloc byte[CHENKLEN_DATA_LEN];
        int trailerUsed = 0;
        using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, FileBufferSize))
        {
            if (stated == null)
                return false; // without a stated length the trailer can't be found
            using var body = new BufferedStream(response.Content.ReadAsStream(), ReadAheadSize);
            using var watchdog = new ReadStallWatchdog(DownloadHttp.StallTimeout, response.Dispose);
            var chunk = new byte[ChunkSize];
            long received = 0;
            int lastProgress = Volatile.Read(ref _progress);
            int c;
            while ((c = body.Read(chunk, 0, ChunkSize)) > 0)
            {
                received += c;
                watchdog.Report(received);
                if (received <= fileBytes)
                    output.Write(chunk, 0, c);
                else
                {
                    int fileCount = (int)Math.Max(0, c - (received - fileBytes));
                    if (fileCount > 0)
                        output.Write(chunk, 0, fileCount);
                    int rest = c - fileCount;
                    if (trailerUsed + rest > CHENKLEN_DATA_LEN)
                        return false; // more body than stated
                    chunk.AsSpan(fileCount, rest).CopyTo(trailer[trailerUsed..]);
                    trailerUsed += rest;
                }
                int percent = Percent(received, total);
                if (percent != lastProgress)
                {
                    lastProgress = percent;
                    Volatile.Write(ref _progress, percent);
                    downLoadtate = StateProgress;
                }
            }
            if (watchdog.Fired)
                return false;
        }

        int statedFileLength = BinaryPrimitives.ReadInt32LittleEndian(trailer[2..]);
        if (fileBytes != statedFileLength)
            return false; // the temporary file stays for inspection
        File.Move(temp, localFile, true);
        return true;
    }

    /// <summary>received ÷ total × 100 in 32-bit floating point, rounded to the nearest integer, halves to even.</summary>
    internal static int Percent(long received, long total)
    {
        float ratio = (float)received / (float)total * 100f;
        float rounded = MathF.Round(ratio, MidpointRounding.ToEven);
        return float.IsFinite(rounded) ? (int)Math.Clamp(rounded, int.MinValue, int.MaxValue) : 0;
    }

    /// <summary>The report step for the state the script reads now.</summary>
    public void mainThreadToCallBack() => mainThreadToCallBack(downLoadtate);

    /// <summary>The report step for a state read once by the caller. Script errors in the callbacks are dropped.</summary>
    internal void mainThreadToCallBack(int state)
    {
        try
        {
            switch (state)
            {
                case StateProgress:
                    if (JobCallback.IsValid(_progressCallBack))
                        _progressCallBack.Call(_luaTarget, Volatile.Read(ref _progress));
                    break;
                case StateFailed:
                    if (JobCallback.IsValid(_callBack))
                        _callBack.Call(_luaTarget, JobCallback.DownloadFailed, 0, "下载失败: " + _localFile);
                    break;
                case StateDone:
                    if (JobCallback.IsValid(_callBack))
                        _callBack.Call(_luaTarget, JobCallback.Success, (int)Volatile.Read(ref _totalBytes),
                            "下载成功: " + _localFile);
                    break;
            }
        }
        catch (Exception)
        {
            // A thread job's callbacks may fail without a message.
        }
    }

    /// <summary>Drops what the job holds and releases both handles. The thread is not stopped.</summary>
    public void dispose()
    {
        _localFile = null;
        _downLoadPath = null;
        JobCallback.Release(ref _callBack);
        JobCallback.Release(ref _progressCallBack);
        _unzipPath = null;
        JobCallback.ReleaseTarget(ref _luaTarget);
        thread = null;
        downLoadtate = StateIdle;
        Volatile.Write(ref _progress, 0);
        Volatile.Write(ref _totalBytes, 0);
    }
}
