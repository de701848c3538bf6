namespace Engine;

/// <summary>The named values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class ScreenSleep
{
    public const int Never = -1;
    public const int SystemDefault = -2;
}
