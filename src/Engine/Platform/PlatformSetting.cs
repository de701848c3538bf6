namespace Engine;

/// <summary>Maps the platform setting (desktop, android, ios, editor) to the player it emulates.</summary>
public static class PlatformSetting
{
    public static readonly string[] Names = ["desktop", "android", "ios", "editor"];

    /// <summary>The player for a setting name; "desktop" and "editor" follow the operating system.</summary>
    public static TargetPlatform Parse(string name) => name.ToLowerInvariant() switch
    {
        "desktop" => OperatingSystem.IsWindows() ? TargetPlatform.DesktopWindows
            : OperatingSystem.IsMacOS() ? TargetPlatform.DesktopMac
            : TargetPlatform.DesktopLinux,
        "editor" => OperatingSystem.IsWindows() ? TargetPlatform.EditorWindows
            : OperatingSystem.IsMacOS() ? TargetPlatform.EditorMac
            : TargetPlatform.EditorLinux,
        "android" => TargetPlatform.Android,
        "ios" => TargetPlatform.Ios,
        _ => throw new ArgumentException(
            "unknown platform '" + name + "' (expected one of: " + string.Join(", ", Names) + ")", nameof(name)),
    };

    /// <summary>The setting name of a player, used for per-platform folders.</summary>
    public static string NameOf(TargetPlatform platform) => platform switch
    {
        TargetPlatform.Android => "android",
        TargetPlatform.Ios => "ios",
        TargetPlatform.EditorLinux or TargetPlatform.EditorWindows or TargetPlatform.EditorMac => "editor",
        _ => "desktop",
    };

    public static bool IsMobile(TargetPlatform platform) =>
        platform is TargetPlatform.Android or TargetPlatform.Ios;

    public static bool IsEditor(TargetPlatform platform) =>
        platform is TargetPlatform.EditorLinux or TargetPlatform.EditorWindows or TargetPlatform.EditorMac;
}
