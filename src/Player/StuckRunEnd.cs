using Engine;

namespace Player;

/// <summary>
/// Ends a run whose main thread is stuck (a call into Lua the watchdog cannot interrupt, or a signal that the
/// frame loop never got to): from another thread, one error line to the log (and so to the log files), the
/// quitting hooks that keep what must be kept (stored preferences), then the process ends with the exit code.
/// </summary>
internal static class StuckRunEnd
{
    /// <summary>The exit code of a run ended because a call into Lua ran past its time limit and grace period.</summary>
    public const int ExitLuaCallOverran = 4;

    /// <summary>How long a signal waits for the frame loop to end the run by itself.</summary>
    public static readonly TimeSpan SignalGrace = TimeSpan.FromSeconds(3);

    private static int _ending;

    public static void Now(string line, int exitCode)
    {
        if (Interlocked.Exchange(ref _ending, 1) != 0)
            return;
        try
        {
            ConsoleLog.LogError(line);
            Application.Quit(exitCode);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("kestrine-player: while ending the run: " + e.Message);
        }
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(exitCode);
    }
}
