/*
 * Turns the command line into one immutable record that holds the download server's settings and,
 * nested in it, the game server's. TryParse starts from the defaults and walks the arguments once,
 * replacing the record with a changed copy for each option it accepts. The first argument it
 * cannot accept ends the parse with a one-line error, which Program.Main prints above the usage
 * text. Whether the root folder exists is checked there, not here.
 */
using DevServer.Game;

namespace DevServer;

/// <summary>The command line of the dev server.</summary>
public sealed record ServerOptions(int HttpPort, string Root, bool ShowHelp)
{
    public const int DefaultHttpPort = 8089;

    /// <summary>The game server's settings; its port is -1 when the game server is off.</summary>
    public GameServerOptions Game { get; init; } = new() { Bot = true };

    /// <summary>
    /// On false, options holds whatever was read before the bad argument, so only error is meant to
    /// be used. An option given twice takes its last value; a second --game-faults list replaces
    /// the first instead of adding to it.
    /// </summary>
    public static bool TryParse(string[] args, out ServerOptions options, out string error)
    {
        options = new ServerOptions(DefaultHttpPort, ".", false);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--http-port":
                    // The bounds test runs before ++i, so a missing value is an error and not an
                    // index out of range. ++i steps onto the value and the loop's i++ past it:
                    // with "--http-port 9000 --no-bot", i goes 0, 1, 2.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int port) || port < 0 || port > 65535)
                    {
                        error = "devserver: --http-port needs a port number 0-65535";
                        return false;
                    }
                    options = options with { HttpPort = port };
                    break;
                case "--root":
                    if (i + 1 >= args.Length)
                    {
                        error = "devserver: --root needs a folder";
                        return false;
                    }
                    options = options with { Root = args[++i] };
                    break;
                case "--game-port":
                    // The lower limit is -1 and not 0 because Main reads a negative port as no
                    // game server.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int gamePort) || gamePort < -1 || gamePort > 65535)
                    {
                        error = "devserver: --game-port needs a port number 0-65535, or -1 for no game server";
                        return false;
                    }
                    options = options with { Game = options.Game with { Port = gamePort } };
                    break;
                case "--game-faults":
                    // Both need a value up front because TryParse is not called when the list is
                    // missing; unknown then stays empty and the message leaves out its last
                    // clause.
                    GameFaults faults = GameFaults.None;
                    string unknown = "";
                    if (i + 1 >= args.Length || !GameFaultNames.TryParse(args[++i], out faults, out unknown))
                    {
                        error = "devserver: --game-faults needs a comma-separated list of split, zero, stall, cut" +
                            (unknown.Length > 0 ? "; " + unknown + " is none of them" : "");
                        return false;
                    }
                    // The inner with copies the game settings read so far, so a port or tick given
                    // earlier is kept.
                    options = options with { Game = options.Game with { Faults = faults } };
                    break;
                case "--no-bot":
                    options = options with { Game = options.Game with { Bot = false } };
                    break;
                case "--tick-ms":
                    // The game server builds a PeriodicTimer from this interval, and that rejects
                    // a period of zero.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int tickMs) || tickMs < 1)
                    {
                        error = "devserver: --tick-ms needs a number of milliseconds, at least 1";
                        return false;
                    }
                    options = options with { Game = options.Game with { TickInterval = TimeSpan.FromMilliseconds(tickMs) } };
                    break;
                case "--stall-seconds":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int stall) || stall < 0 || stall > 3600)
                    {
                        error = "devserver: --stall-seconds needs a number of seconds 0-3600";
                        return false;
                    }
                    options = options with { Game = options.Game with { StallTime = TimeSpan.FromSeconds(stall) } };
                    break;
                default:
                    error = "devserver: unknown option " + arg;
                    return false;
            }
        }
        return true;
    }
}
