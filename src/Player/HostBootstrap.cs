namespace Player;

/// <summary>
/// The one place where the player hands over to the host layer before the first scene loads: register the
/// host's components with the ComponentRegistry (the "Driver" of "InitScene", "Restart" of "RestartScene")
/// and anything else the host must set up on the main thread. The player itself knows nothing of the host.
/// </summary>
internal static class HostBootstrap
{
    public static void Register(PlayerOptions options)
    {
        Kestrine.DesktopConsoleSetting.Forced = options.Console;
        Kestrine.LuaCallTimeLimitSetting.Forced = options.LuaTimeLimit is { } seconds ? TimeSpan.FromSeconds(seconds) : null;
        Kestrine.HostSetup.Register();
    }
}
