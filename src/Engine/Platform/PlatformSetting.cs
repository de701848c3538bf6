namespace Engine;

/// <summary>Maps the platform setting (desktop, android, ios, editor) to the player it emulates.</summary>
public static class PlatformSetting
{
    public static readonly string[] Names = ["desktop", "android", "ios", "editor"];

    /// <summary>The player for a setting name; "desktop" and "editor" follow the operating system.</summary>
    public static RuntimePlatform Parse(string name) => name.ToLowerInvariant() switch
    {
        "desktop" => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer,
        "editor" => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsEditor
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXEditor
            : RuntimePlatform.LinuxEditor,
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IPhonePlayer,
        _ => throw new ArgumentException(
            "unknown platform '" + name + "' (expected one of: " + string.Join(", ", Names) + ")", nameof(name)),
    };

    /// <summary>The setting name of a player, used for per-platform folders.</summary>
    public static string NameOf(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor => "editor",
        _ => "desktop",
    };

    public static bool IsMobile(RuntimePlatform platform) =>
        platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsEditor(RuntimePlatform platform) =>
        platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;
}
