namespace Engine;

/// <summary>The size of the game view in pixels (set by the window host) and the sleep time-out.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;

    /// <summary>Dots per inch of the display; desktops report 96.</summary>
    public static float dpi { get; set; } = 96f;

    /// <summary>Seconds of inactivity before the device dims, or a <see cref="ScreenSleep"/> value.</summary>
    public static int sleepTimeout { get; set; } = ScreenSleep.SystemDefault;

    /// <summary>Called by the window host whenever the drawable size changes.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Screen.width = width;
        Screen.height = height;
    }

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        sleepTimeout = ScreenSleep.SystemDefault;
    }
}
