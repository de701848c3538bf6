using Engine;

namespace Kestrine;

/// <summary>
/// How the host reacts when the entry script fails. On a device the unpacked entry scripts are deleted and the
/// boot restarts, at most <see cref="MaxRestartsInRow"/> times in a row; the failure after that stays on the error
/// screen. On the desktop nothing is deleted (the scripts there are the developer's own files): the error screen
/// shows the message, and F5 or a change of a script file restarts the boot.
/// </summary>
public static class BootRecovery
{
    public const int MaxRestartsInRow = 3;

    /// <summary>Restarts since the entry script last ran without error; kept for the life of the process.</summary>
    public static int RestartsInRow { get; private set; }

    private static int _requestedAtFrame = -1;

    public static void EntryScriptSucceeded() => RestartsInRow = 0;

    /// <summary>True when another automatic restart is allowed, and counts it.</summary>
    public static bool TryCountRestart()
    {
        if (RestartsInRow >= MaxRestartsInRow)
            return false;
        RestartsInRow++;
        return true;
    }

    /// <summary>A restart the developer asked for: the count starts again.</summary>
    public static void RestartBoot(string reason)
    {
        if (_requestedAtFrame == Time.frameCount)
            return; // F5 is seen by the reloader and the error screen in the same frame
        _requestedAtFrame = Time.frameCount;
        RestartsInRow = 0;
        if (Restart.MissingSceneReason() is { } missing)
        {
            // Booting again checks the package again: one fixed in the meantime boots.
            Util.LogError("restarting the boot (" + reason + ") without its restart scene: " + missing);
            Restart.BootAgain();
            return;
        }
        Util.Log("restarting the boot: " + reason);
        SceneManager.LoadScene(Restart.SceneName);
    }

    internal static void ResetForTests()
    {
        RestartsInRow = 0;
        _requestedAtFrame = -1;
    }
}
