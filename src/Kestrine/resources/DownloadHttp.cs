using System.Net;

namespace Kestrine;

/// <summary>
/// The HTTP client shared by all thread downloads, and their time limits. The client is safe to share between
/// threads and keeps connections to the download server open between jobs.
/// </summary>
internal static class DownloadHttp
{
    /// <summary>How long a download waits for the response headers.</summary>
    public static TimeSpan ResponseTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the body may deliver no bytes before the download is given up.</summary>
    public static TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
