namespace Engine;

/// <summary>The player the host runs as. Set from the platform setting, never detected from the hardware.</summary>
public enum TargetPlatform
{
    DesktopLinux,
    DesktopWindows,
    DesktopMac,
    Android,
    Ios,
    EditorLinux,
    EditorWindows,
    EditorMac,
}
