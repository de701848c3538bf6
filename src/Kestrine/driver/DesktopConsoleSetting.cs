using Engine;

namespace Kestrine;

/// <summary>Whether the boot driver opens the desktop console: on the desktop player only, and by default only
/// when standard input and output are a terminal. The player's --console flag forces it on or off.</summary>
public static class DesktopConsoleSetting
{
    /// <summary>null: decide from the terminal; true or false: forced.</summary>
    public static bool? Forced { get; set; }

    public static bool ShouldOpen()
    {
        if (Application.isMobilePlatform || Application.isEditor)
            return false;
        return Forced ?? (!Console.IsInputRedirected && !Console.IsOutputRedirected);
    }
}
