// DevServer: the demo's development server on loopback: the update files, downloads with faults on request, and the
// framed game server. Uses the host's log levels only.

using System.Net;
using DevServer.Downloads;
using DevServer.Echo;
using DevServer.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>The demo's development server on loopback: the HTTP download side and the game server.</summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are typed by hand, so a change to ServerOptions.DefaultHttpPort or
    /// to the port, tick or stall defaults in GameServerOptions needs the same change in this text.
    /// </summary>
    public const string Usage = """
        usage: DevServer [--http-port N] [--root DIR] [--game-port N] [--game-faults LIST]
                         [--tick-ms N] [--stall-seconds S] [--no-bot]

          --http-port N        HTTP download port on 127.0.0.1 (default 8089; 0 picks a free port)
          --root DIR           folder whose files are served (default: the current folder)
          --game-port N        framed TCP game server port on 127.0.0.1 (default 8090; 0 picks a free
                               port; -1 starts no game server)
          --game-faults LIST   faults the game server shows every client, comma-separated:
                                 split  every frame is sent one byte at a time
                                 zero   a zero-length frame goes out before every frame
                                 stall  after the login answer and the world state, nothing is sent
                                        for the stall time (past the client's 60 s idle limit)
                                 cut    after the login answer, a frame header and half of its payload
                                        are sent, then the connection is closed
                               A client can also ask for faults itself in its login message (the
                               faults field, bits split 1, zero 2, stall 4, cut 8).
          --tick-ms N          the game tick, in milliseconds (default 1000)
          --stall-seconds S    how long the stall fault sends nothing (default 70)
          --no-bot             no patrol bot walking its loop in the town

        Game protocol: frames of a signed 16-bit little-endian length and the payload; each payload
        starts with a 16-bit message id (login 1, chat 2, move 4; login answer 101, world state 102,
        chat line 103, tick 104, player moved 106). The layouts are described in Game/GameServer.cs.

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

    /// <summary>
    /// Exit code 2 means that the arguments or the root folder were rejected before a server was
    /// started; 0 follows the help text or an orderly shutdown. The downloads start first, and a
    /// game server that cannot bind its port does not stop them.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Help is looked at only after the whole command line has parsed, so "--help --nope" ends
        // as an error with code 2. It comes before the folder check, so it also works when the
        // root does not exist.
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

        // At the end of Main, await using disposes in reverse order: the game server first, then
        // the downloads.
        await using var downloads = BuildDownloadServer(options.HttpPort, options.Root);
        // Has to finish before ListenAddress is called: with port 0 the real port is known only
        // once the server has bound it.
        await downloads.StartAsync();
        Console.WriteLine("devserver: downloads on " + ListenAddress(downloads) + " from " + Path.GetFullPath(options.Root));

        // A negative port leaves game null, which await using accepts and skips. The with
        // expression makes a copy of the settings that logs to the console; options.Game itself is
        // not changed.
        await using var game = options.Game.Port < 0 ? null : new GameServer(options.Game with { Log = Console.WriteLine });
        if (game != null)
        {
            try
            {
                // Start binds the listener before it launches its loops, so a port in use throws
                // here with no loop running. The object stays non-null, and its disposal then
                // awaits only completed tasks. The port is read after this call because for port 0
                // the number is picked by the bind.
                game.Start();
                Console.WriteLine("devserver: game server on 127.0.0.1:" + game.Port +
                    (options.Game.Faults == GameFaults.None ? "" : " with faults " + options.Game.Faults));
            }
            catch (System.Net.Sockets.SocketException e)
            {
                Console.Error.WriteLine("devserver: the game server cannot listen on 127.0.0.1:" + options.Game.Port +
                    " (" + e.Message + "); downloads go on without it (choose another port with --game-port)");
            }
        }
        // Holds Main open until the host is told to stop, for example by Ctrl+C; returning then
        // runs both disposals.
        await downloads.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>The download server on 127.0.0.1; port 0 picks a free port (see <see cref="ListenAddress"/>).</summary>
    public static WebApplication BuildDownloadServer(int port, string root)
    {
        // The command line is not handed to the builder, so options reach the host only through
        // this method's parameters.
        var builder = WebApplication.CreateSlimBuilder();
        // Drops the host's information lines, its listening address among them; Main prints the
        // address itself.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapDownloads(root);
        app.MapEcho();
        // Returned unstarted: the caller starts and disposes it.
        return app;
    }

    /// <summary>The address a started server listens on, e.g. "http://127.0.0.1:8089".</summary>
    public static string ListenAddress(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
}
