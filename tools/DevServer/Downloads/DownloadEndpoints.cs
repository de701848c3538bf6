// Downloads: the download endpoints with the thread-download length trailer and the faults they can play. Uses
// nothing else of the server.

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace DevServer.Downloads;

/// <summary>
/// Serves the files below a root folder: GET /files/PATH sends a file as it is, GET /trailer/PATH sends it
/// followed by the 6-byte length trailer that thread downloads check. The "fault" query parameter breaks a
/// response on purpose (see <see cref="DownloadFault"/>); "stallSeconds" sets how long a stall lasts.
/// </summary>
public static class DownloadEndpoints
{
    public const int DefaultStallSeconds = 60;
    public const int MaxStallSeconds = 600;

    public static IEndpointRouteBuilder MapDownloads(this IEndpointRouteBuilder app, string root)
    {
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        app.MapGet("/files/{**path}", (HttpContext context, string? path) => Serve(context, fullRoot, path, false));
        app.MapGet("/trailer/{**path}", (HttpContext context, string? path) => Serve(context, fullRoot, path, true));
        return app;
    }

    private static async Task Serve(HttpContext context, string root, string? path, bool withTrailer)
    {
        var query = context.Request.Query;
        if (!DownloadFaults.TryParse(query["fault"], out var fault))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("unknown fault; use 404, trailer, cut, stall or nolength\n");
            return;
        }
        string? file = Resolve(root, path);
        if (file == null || fault == DownloadFault.NotFound)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        long fileLength = new FileInfo(file).Length;
        byte[] trailer = withTrailer
            ? LengthTrailer.For(fault == DownloadFault.WrongTrailer ? fileLength + 1 : fileLength)
            : [];
        long bodyLength = fileLength + trailer.Length;
        var response = context.Response;
        var aborted = context.RequestAborted;
        response.ContentType = "application/octet-stream";
        if (fault != DownloadFault.NoLength)
            response.ContentLength = bodyLength;

        if (fault is DownloadFault.CutBody or DownloadFault.Stall)
        {
            long half = bodyLength / 2;
            await SendBody(response, file, fileLength, trailer, half, aborted);
            await response.Body.FlushAsync(aborted);
            if (fault == DownloadFault.Stall)
                await Stall(query["stallSeconds"], aborted);
            context.Abort();
            return;
        }
        await SendBody(response, file, fileLength, trailer, bodyLength, aborted);
    }

    /// <summary>Sends the first <paramref name="count"/> bytes of file and trailer together.</summary>
    private static async Task SendBody(HttpResponse response, string file, long fileLength, byte[] trailer, long count,
        CancellationToken aborted)
    {
        long fromFile = Math.Min(count, fileLength);
        if (fromFile > 0)
            await response.SendFileAsync(file, 0, fromFile, aborted);
        int fromTrailer = (int)Math.Min(trailer.Length, count - fromFile);
        if (fromTrailer > 0)
            await response.Body.WriteAsync(trailer.AsMemory(0, fromTrailer), aborted);
    }

    private static async Task Stall(string? secondsText, CancellationToken aborted)
    {
        int seconds = int.TryParse(secondsText, out var s) ? s : DefaultStallSeconds;
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(Math.Clamp(seconds, 0, MaxStallSeconds)), aborted);
        }
        catch (OperationCanceledException)
        {
            // the client gave up first
        }
    }

    /// <summary>The file below the root that the request path names, or null when there is none.</summary>
    public static string? Resolve(string root, string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string full = Path.GetFullPath(Path.Join(root, path));
        bool inside = full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }
}
