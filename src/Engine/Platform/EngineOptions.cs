namespace Engine;

/// <summary>What the player tells the engine before the first frame.</summary>
public sealed class EngineOptions
{
    /// <summary>desktop, android, ios or editor.</summary>
    public string Platform { get; set; } = "desktop";

    /// <summary>The game package: a folder, or for android also a ready archive.</summary>
    public string PackagePath { get; set; } = "game";

    /// <summary>Replaces the per-user persistent data folder when set.</summary>
    public string? DataPath { get; set; }

    /// <summary>A frame rate the person starting the player asked for (--fps), or null. It holds over the
    /// boot's own default; a script that sets <see cref="Application.targetFrameRate"/> still wins.</summary>
    public int? FrameRate { get; set; }

    /// <summary>Where a package folder is packed for android; a temporary folder when null.</summary>
    public string? ArchiveFolder { get; set; }
}
