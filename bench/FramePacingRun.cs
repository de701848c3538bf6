using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Kestrine;
using Pelbrook;

namespace Bench;

/// <summary>
/// A measured run, not a benchmark: the headless engine loop paced by <see cref="EngineLoop.Run"/> at a target
/// frame rate (30 fps by default, `--fps N`) with a small host workload (20 Lua-driven behaviours whose Update
/// counts, and one C# behaviour). Reports the host work per frame (from the host's begin of frame to its end of
/// frame, the span of <see cref="EngineLoop.Step"/> that the driver runs in) and the CPU the process spends:
/// process CPU time per second of wall time; and how far each frame's start is off the frame interval. Blocks of
/// frames alternate between pacing variants (sleeping to the deadline, the loop's default spin before the frame,
/// a longer spin, and never sleeping as the warm reference), as absolute times
/// drift with the machine's load; medians of every variant's frames are printed. Exit code 0 when the default
/// pacing's median host work is at most 2 µs.
/// </summary>
public static class FramePacingRun
{
    private const int Behaviours = 20, BlockFrames = 60, Rounds = 3, WarmUpFrames = 30;
    private const double GoalMicroseconds = 2.0;

    private const string Script = """
        updates = 0
        local counting = { Update = function(self) updates = updates + 1 end }
        function driver() return setmetatable({}, { __index = counting }) end
        """;

    private sealed record Variant(string Name, double? SpinMilliseconds);

    public static int Run(string[] args)
    {
        int fps = args.Length >= 2 && args[0] == "--fps" && int.TryParse(args[1], out int f) && f > 0 ? f : 30;
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        Application.targetFrameRate = fps;
        using var lua = new LuaState();
        lua.DoString(Script);
        LuaFunction driver = lua.GetFunction("driver")!;
        for (int i = 0; i < Behaviours; i++)
            LuaBehaviour.Create(new SceneObject("lua " + i), driver.InvokeResult<LuaTable>()!);
        new SceneObject("counter").AttachComponent<Counter>();

        double interval = 1000.0 / fps;
        double defaultSpin = new EngineLoop().pacingSpinMilliseconds;
        Variant[] variants =
        [
            new("sleep only", 0),
            new($"default ({defaultSpin:0.##} ms spin)", null),
            new("8 ms spin", 8),
            new("never sleeps", interval),
        ];
        var host = new TimedHost(new HeadlessFrameHost(new HeadlessDevice { recording = false }));
        var work = variants.ToDictionary(v => v, _ => new List<double>());
        var cpu = variants.ToDictionary(v => v, _ => new List<double>());
        var late = variants.ToDictionary(v => v, _ => new List<double>());
        var loop = new EngineLoop();
        loop.Run(host, WarmUpFrames);
        for (int round = 0; round < Rounds; round++)
        {
            foreach (Variant v in variants)
            {
                loop.pacingSpinMilliseconds = v.SpinMilliseconds ?? defaultSpin;
                host.Record(work[v], late[v], interval);
                var process = Process.GetCurrentProcess();
                TimeSpan cpuBefore = process.TotalProcessorTime;
                long wallBefore = Stopwatch.GetTimestamp();
                loop.Run(host, BlockFrames);
                process.Refresh();
                double wall = Stopwatch.GetElapsedTime(wallBefore).TotalSeconds;
                cpu[v].Add((process.TotalProcessorTime - cpuBefore).TotalSeconds / wall);
                host.Record(null, null, interval);
            }
        }
        long expected = (long)(WarmUpFrames + Rounds * variants.Length * BlockFrames) * Behaviours;
        double seen = lua.GetGlobal<double>("updates");

        Console.WriteLine($"frame pacing at {fps} fps ({interval:F1} ms a frame), {Behaviours} Lua behaviours and one C# one; "
            + $"{Rounds} rounds of {BlockFrames}-frame blocks per variant, interleaved");
        foreach (Variant v in variants)
        {
            var sorted = work[v].Order().ToArray();
            var gaps = late[v].Order().ToArray();
            Console.WriteLine($"  {v.Name,-20} host work per frame: median {Median(sorted),6:F2} µs, p90 {sorted[sorted.Length * 9 / 10],6:F2} µs; "
                + $"process CPU {Median(cpu[v].Order().ToArray()) * 100,5:F1}% of one core; "
                + $"frame start off the interval: median {Median(gaps):F3} ms, p99 {gaps[gaps.Length * 99 / 100]:F3} ms");
        }
        bool counted = seen == expected;
        if (!counted)
            Console.WriteLine($"FAILED: expected {expected} Lua updates, saw {seen}");
        double defaultMedian = Median(work[variants[1]].Order().ToArray());
        bool ok = counted && defaultMedian <= GoalMicroseconds;
        Console.WriteLine($"RESULT: default pacing {defaultMedian:F2} µs host work per frame "
            + (defaultMedian <= GoalMicroseconds ? "<=" : ">") + $" {GoalMicroseconds} µs: " + (ok ? "ok" : "FAILED"));
        return ok ? 0 : 1;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private sealed class Counter : Behaviour
    {
        public long updates;

        protected override void Update() => updates++;
    }

    /// <summary>Times each frame from the host's begin of frame to its end of frame.</summary>
    private sealed class TimedHost : IFrameHost
    {
        private readonly IFrameHost _inner;
        private List<double>? _into, _gaps;
        private double _intervalMs;
        private long _begin;

        public TimedHost(IFrameHost inner) => _inner = inner;

        /// <summary>Where the next frames' host work (µs) and their start's distance from the frame interval (ms) go.</summary>
        public void Record(List<double>? into, List<double>? gaps, double intervalMs)
        {
            _into = into;
            _gaps = gaps;
            _intervalMs = intervalMs;
            _begin = 0;
        }

        public void BeginFrame()
        {
            long now = Stopwatch.GetTimestamp();
            if (_begin != 0)
                _gaps?.Add(Math.Abs((now - _begin) * 1000.0 / Stopwatch.Frequency - _intervalMs));
            _begin = now;
            _inner.BeginFrame();
        }

        public void Render() => _inner.Render();

        public void EndFrame()
        {
            _inner.EndFrame();
            long end = Stopwatch.GetTimestamp();
            _into?.Add((end - _begin) * 1_000_000.0 / Stopwatch.Frequency);
        }

        public bool CloseRequested => false;
        public bool Focused => true;
        public bool Minimized => false;
    }
}
