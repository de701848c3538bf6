namespace DevServer.Game;

/// <summary>The misbehaviours the game server can show a client, for testing the client's framing.</summary>
[Flags]
public enum GameFaults
{
    None = 0,

    /// <summary>Every frame is written one byte at a time, each byte a send of its own.</summary>
    Split = 1,

    /// <summary>A zero-length frame (0x00 0x00) goes out before every frame.</summary>
    ZeroFrames = 2,

    /// <summary>After the login answer and the first world state, nothing more is sent for the stall time.</summary>
    Stall = 4,

    /// <summary>After the login answer, a header and half of a payload are sent, then the connection is closed.</summary>
    CloseMidFrame = 8,
}

public static class GameFaultNames
{
    public static readonly IReadOnlyDictionary<string, GameFaults> ByName = new Dictionary<string, GameFaults>(StringComparer.Ordinal)
    {
        ["split"] = GameFaults.Split,
        ["zero"] = GameFaults.ZeroFrames,
        ["stall"] = GameFaults.Stall,
        ["cut"] = GameFaults.CloseMidFrame,
    };

    /// <summary>Parses "split,zero" and the like; false for an unknown name.</summary>
    public static bool TryParse(string text, out GameFaults faults, out string unknown)
    {
        faults = GameFaults.None;
        unknown = "";
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!ByName.TryGetValue(part, out GameFaults one))
            {
                unknown = part;
                return false;
            }
            faults |= one;
        }
        return true;
    }
}
