namespace DevServer.Game;

/// <summary>How the game server runs: its port (0 picks a free one), faults for every client, the tick, the stall and the bot.</summary>
public sealed record GameServerOptions
{
    public const int DefaultPort = 8090;

    public int Port { get; init; } = DefaultPort;

    /// <summary>Faults shown to every client, on top of those a login asks for.</summary>
    public GameFaults Faults { get; init; }

    public TimeSpan TickInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>A world state goes out with every this many ticks.</summary>
    public int WorldStateEveryTicks { get; init; } = 5;

    /// <summary>How long the stall fault sends nothing: longer than the client's 60 s idle limit.</summary>
    public TimeSpan StallTime { get; init; } = TimeSpan.FromSeconds(70);

    /// <summary>Whether the patrol bot walks its loop in the world (the command line turns it on).</summary>
    public bool Bot { get; init; }

    /// <summary>How often the bot takes a step and says where it is.</summary>
    public TimeSpan BotStepInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Where the server's own lines go; null keeps it quiet.</summary>
    public Action<string>? Log { get; init; }
}
