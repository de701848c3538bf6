namespace Player;

/// <summary>What the command line asked the player to do.</summary>
public sealed record PlayerOptions
{
    public required string PackagePath { get; init; }
    public string Platform { get; init; } = "desktop";
    public string? DataPath { get; init; }
    public bool Headless { get; init; }

    /// <summary>Quit with exit code 0 after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG of the last frame is written here when set.</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The frame rate before the boot sets its default; the boot keeps it.</summary>
    public const int DefaultFps = 30;

    /// <summary>Target frame rate until the game's scripts set their own; null leaves it to the boot (30).</summary>
    public int? Fps { get; init; }

    /// <summary>Samples per pixel asked of the window and of cameras that allow multisampling; 1 is none.</summary>
    public int Samples { get; init; } = 4;

    /// <summary>The desktop debug console forced on or off; null decides from the terminal.</summary>
    public bool? Console { get; init; }

    /// <summary>An input script replayed into the game; the window's own input is ignored while it runs.</summary>
    public string? InputPath { get; init; }

    /// <summary>The longest one call into Lua may run, in seconds; 0 is no limit; null is the platform's default.</summary>
    public double? LuaTimeLimit { get; init; }

    /// <summary>Every input change of the run is written here as an input script.</summary>
    public string? RecordInputPath { get; init; }

    /// <summary>The run's final sound mix is written here as a WAV file.</summary>
    public string? RecordAudioPath { get; init; }
}
