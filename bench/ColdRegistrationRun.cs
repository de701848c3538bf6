using System.Diagnostics;
using System.Globalization;
using Engine;
using Pelbrook;

namespace Bench;

/// <summary>
/// A measured run, not a benchmark: the registration of the whole host surface into a new state as the player
/// does it once at start-up, cold (first use of the registration code in a fresh process, so its compilation is
/// counted as the player's log line counts it). Starts itself <c>--runs</c> times (default 10) as a fresh
/// process that times one registration, and reports each and the median against the 20 ms goal. Exit code 0
/// when the median stays under it.
/// </summary>
public static class ColdRegistrationRun
{
    private const double GoalMs = 20;
    private const string OnceArgument = "--once";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == OnceArgument)
            return Once();
        int runs = args.Length >= 2 && args[0] == "--runs" && int.TryParse(args[1], out int r) && r > 0 ? r : 10;
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
            times.Add(RunChild());
        times.Sort();
        double median = times[times.Count / 2];
        Console.WriteLine("cold registration of the host surface, " + runs + " fresh processes (ms): "
            + string.Join(" ", times.Select(t => t.ToString("F2", CultureInfo.InvariantCulture))));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "min {0:F2} ms, median {1:F2} ms, max {2:F2} ms; goal {3} ms: {4}", times[0], median, times[^1], GoalMs,
            median < GoalMs ? "met" : "NOT met"));
        return median < GoalMs ? 0 : 1;
    }

    private static int Once()
    {
        ConsoleLog.MirrorToStdout = false;
        using var state = new LuaState();
        var watch = Stopwatch.StartNew();
        Kestrine.HostBinding.Register(state);
        double ms = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine(ms.ToString("R", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double RunChild()
    {
        string self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(ColdRegistrationRun).Assembly.Location);
        start.ArgumentList.Add("cold-registration");
        start.ArgumentList.Add(OnceArgument);
        using Process child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        if (child.ExitCode != 0 || !double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
            throw new InvalidOperationException("the registration run failed (exit " + child.ExitCode + "): " + output);
        return ms;
    }
}
