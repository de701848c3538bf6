using System.Net;
using DevServer.Downloads;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>The demo's development server on loopback: the HTTP download side.</summary>
public static class Program
{
    public const string Usage = """
        usage: DevServer [--http-port N] [--root DIR]

          --http-port N   HTTP download port on 127.0.0.1 (default 8089; 0 picks a free port)
          --root DIR      folder whose files are served (default: the current folder)

        Downloads:
          GET /files/PATH     the file DIR/PATH as it is (for web-request downloads)
          GET /trailer/PATH   the file followed by the 6-byte length trailer (for thread downloads):
                              2 zero bytes, then the file length, 32-bit little-endian

        Faults, asked for per request with the query parameter fault=NAME:
          404        answer 404 even though the file exists
          trailer    the trailer's length field is the file length + 1
          cut        state the full length, send half of the body, then drop the connection
          stall      send half of the body, then nothing for stallSeconds=S (default 60, at most 600),
                     then drop the connection
          nolength   send the body chunked, without a content length
        e.g. curl 'http://127.0.0.1:8089/trailer/pack.zip?fault=cut'
        """;

    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!Directory.Exists(options.Root))
        {
            Console.Error.WriteLine("devserver: the root folder " + options.Root + " does not exist");
            return 2;
        }

        await using var downloads = BuildDownloadServer(options.HttpPort, options.Root);
        await downloads.StartAsync();
        Console.WriteLine("devserver: downloads on " + ListenAddress(downloads) + " from " + Path.GetFullPath(options.Root));
        await downloads.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>The download server on 127.0.0.1; port 0 picks a free port (see <see cref="ListenAddress"/>).</summary>
    public static WebApplication BuildDownloadServer(int port, string root)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapDownloads(root);
        return app;
    }

    /// <summary>The address a started server listens on, e.g. "http://127.0.0.1:8089".</summary>
    public static string ListenAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
}
