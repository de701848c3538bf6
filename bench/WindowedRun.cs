using Engine;

namespace Bench;

/// <summary>
/// The start of a measured run in a window: it needs an X display, keeps the console quiet, and runs on a
/// thread of its own, which owns the window's GL context.
/// </summary>
public static class WindowedRun
{
    public static int Start(string runName, Func<int> runInWindow)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine(runName + " opens a window: run it under Xvfb (scripts/with-display.sh)");
            return 2;
        }
        ConsoleLog.MirrorToStdout = false;
        int result = 1;
        var thread = new Thread(() => result = runInWindow()) { Name = runName + " run" };
        thread.Start();
        thread.Join();
        return result;
    }
}
