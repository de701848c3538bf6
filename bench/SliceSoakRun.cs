using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// A measured run, not a benchmark: the windowed demo player (under the current X display, with the dev server
/// on loopback) for some minutes, optionally replaying an input script, with the player's frame report
/// (KESTRINE_FRAME_REPORT, see Player.FrameReport). After a warm-up it reports the frame work (the player's
/// begin of frame to its present, no pacing sleep) at p50, p99 and most; the managed bytes the main thread
/// allocates per frame; and the resident memory at the start and the end of the steady part with its slope per
/// minute (least squares over the once-a-second samples). Exit code 0 when p99 is under 25 ms, the steady frames
/// allocate nothing, and the resident memory grows by at most <see cref="GrowthToleranceKiBPerMinute"/> a minute;
/// 1 when one of them fails; 2 when the run itself could not be made.
/// `-- slice-soak [--minutes M] [--input FILE] [--warm-up SECONDS]`.
/// </summary>
public static class SliceSoakRun
{
    private const double P99LimitMs = 25;
    private const double GrowthToleranceKiBPerMinute = 512;

    public static int Run(string[] args)
    {
        double minutes = 10, warmUpSeconds = 30;
        string? input = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--input": input = Path.GetFullPath(args[i + 1]); break;
                case "--warm-up": warmUpSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("slice-soak: unknown option " + args[i] + " (--minutes M, --input FILE, --warm-up SECONDS)");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("slice-soak opens the player's window: run it under an X display (scripts/with-display.sh)");
            return 2;
        }
        string? repo = Repository();
        string player = repo == null ? "" : Path.Combine(repo, "src/Player/bin/Release/net10.0/kestrine-player.dll");
        string server = repo == null ? "" : Path.Combine(repo, "tools/DevServer/bin/Release/net10.0/DevServer.dll");
        if (repo == null || !File.Exists(player) || !File.Exists(server))
        {
            Console.Error.WriteLine("slice-soak needs the Release player and dev server: run ./run.sh --frames 1 once (it builds and packs them)");
            return 2;
        }
        string work = Path.Combine(Path.GetTempPath(), "kestrine-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        string report = Path.Combine(work, "frames.txt");

        using var log = TextWriter.Synchronized(new StreamWriter(Path.Combine(work, "output.txt")));
        using Process devServer = Start(server, repo, ["--root", Path.Combine(repo, "tools/DevServer/wwwroot")], null, log, "server: ");
        var playerArgs = new List<string> { "--package", Path.Combine(repo, "game"), "--data", Path.Combine(work, "data"), "--console", "off" };
        if (input != null)
            playerArgs.AddRange(["--input", input]);
        using Process game = Start(player, repo, playerArgs, report, log, "");
        Console.WriteLine($"slice-soak: the player runs for {minutes:0.##} min" + (input != null ? " replaying " + Path.GetFileName(input) : "") + "; report and output in " + work);
        bool endedEarly = game.WaitForExit(TimeSpan.FromMinutes(minutes));
        if (!endedEarly)
        {
            // SIGTERM: the player ends between two frames and writes the report's end.
            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
                game.Kill();
        }
        if (!devServer.HasExited)
            devServer.Kill();
        if (endedEarly)
        {
            Console.WriteLine($"FAILED: the player ended on its own after less than {minutes:0.##} min, exit code {game.ExitCode}");
            return 1;
        }
        return Summarise(report, warmUpSeconds);
    }

    private static int Summarise(string report, double warmUpSeconds)
    {
        var work = new List<double>();
        var bytes = new List<long>();
        var memory = new List<(double Seconds, long Resident, long Heap)>();
        int warmFrame = -1;
        long lost = -1;
        foreach (string line in File.ReadLines(report))
        {
            string[] p = line.Split(' ');
            switch (p[0])
            {
                case "frame":
                    work.Add(long.Parse(p[2], CultureInfo.InvariantCulture) / 1000.0);
                    bytes.Add(long.Parse(p[3], CultureInfo.InvariantCulture));
                    break;
                case "memory":
                    double seconds = double.Parse(p[1], CultureInfo.InvariantCulture);
                    memory.Add((seconds, long.Parse(p[2], CultureInfo.InvariantCulture), long.Parse(p[3], CultureInfo.InvariantCulture)));
                    if (warmFrame < 0 && seconds >= warmUpSeconds)
                        warmFrame = work.Count;
                    break;
                case "end":
                    lost = long.Parse(p[2], CultureInfo.InvariantCulture);
                    break;
            }
        }
        if (warmFrame < 0 || warmFrame >= work.Count - 10 || lost < 0)
        {
            Console.WriteLine($"FAILED: the report has {work.Count} frames, " + (lost < 0 ? "no end line" : "too few after the warm-up of " + warmUpSeconds + " s"));
            return 1;
        }
        double[] steady = work.Skip(warmFrame).Order().ToArray();
        long[] steadyBytes = bytes.Skip(warmFrame).ToArray();
        double allocated = steadyBytes.Average();
        int allocating = steadyBytes.Count(b => b > 0);
        var samples = memory.Where(m => m.Seconds >= warmUpSeconds).ToArray();
        double slope = Slope(samples.Select(m => (m.Seconds / 60, m.Resident / 1024.0)).ToArray());
        double heapSlope = Slope(samples.Select(m => (m.Seconds / 60, m.Heap / 1024.0)).ToArray());
        double p50 = steady[steady.Length / 2], p99 = steady[steady.Length * 99 / 100], most = steady[^1];
        Console.WriteLine($"frames: {work.Count} in all, {steady.Length} after the {warmUpSeconds:0} s warm-up ({lost} lost from the report)");
        Console.WriteLine($"frame work (begin of frame to present): p50 {p50:F2} ms, p99 {p99:F2} ms (limit under {P99LimitMs}), most {most:F2} ms; whole run's most {work.Max():F2} ms");
        Console.WriteLine($"managed allocation on the main thread: {allocated:F1} B per steady frame, {allocating} of {steadyBytes.Length} steady frames allocated; warm-up {bytes.Take(warmFrame).Sum() / 1024.0:F0} KiB");
        Console.WriteLine($"resident memory: {samples[0].Resident / 1048576.0:F1} MiB after the warm-up, {samples[^1].Resident / 1048576.0:F1} MiB at the end, slope {slope:F0} KiB/min " +
                          $"(tolerance {GrowthToleranceKiBPerMinute}); managed heap slope {heapSlope:F0} KiB/min");
        var failures = new List<string>();
        if (p99 >= P99LimitMs)
            failures.Add($"p99 {p99:F2} ms >= {P99LimitMs} ms");
        if (allocating > 0)
            failures.Add($"{allocating} steady frames allocated managed memory");
        if (slope > GrowthToleranceKiBPerMinute)
            failures.Add($"resident memory grows {slope:F0} KiB/min");
        Console.WriteLine(failures.Count == 0 ? "RESULT: ok" : "RESULT: FAILED: " + string.Join("; ", failures));
        return failures.Count == 0 ? 0 : 1;
    }

    // Least-squares slope of y over x.
    private static double Slope((double X, double Y)[] points)
    {
        if (points.Length < 2)
            return 0;
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double num = points.Sum(p => (p.X - mx) * (p.Y - my)), den = points.Sum(p => (p.X - mx) * (p.X - mx));
        return den == 0 ? 0 : num / den;
    }

    private static Process Start(string dll, string repo, IEnumerable<string> args, string? report, TextWriter log, string prefix)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = repo, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        if (report != null)
            info.Environment["KESTRINE_FRAME_REPORT"] = report;
        var process = Process.Start(info)!;
        // Read the output into one file, so that a full pipe never holds the process up.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) log.WriteLine(prefix + e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) log.WriteLine(prefix + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string? Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrine.slnx")))
                return dir.FullName;
        }
        return null;
    }
}
