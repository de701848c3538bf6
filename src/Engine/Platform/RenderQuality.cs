namespace Engine;

/// <summary>Rendering quality switches read by the graphics device.</summary>
public static class RenderQuality
{
    /// <summary>0 presents at once; 1 waits for every vertical blank, 2 for every second one.</summary>
    public static int vSyncCount { get; set; } = 1;

    public static int antiAliasing { get; set; }

    internal static void Reset()
    {
        vSyncCount = 1;
        antiAliasing = 0;
    }
}
