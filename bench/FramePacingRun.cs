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
/// frames alternate between pacing variants (the loop's default, whole-millisecond sleeps with spins of 0, 1 and 2 ms,
/// the precise sleep without a spin and with a touch of the frame's data before the frame, and never sleeping as
/// the warm reference), as absolute times
/// drift with the machine's load; medians of every variant's frames are printed. Exit code 0 when the default
/// pacing costs at most 2 % of a core and starts its frames within 0.1 ms of the interval (medians); the host
/// work against its 2 µs goal, which only a thread that never sleeps reaches, is printed with it.
/// </summary>
public static class FramePacingRun
{
    private const int Behaviours = 20, BlockFrames = 60, Rounds = 3, WarmUpFrames = 30;
    private const double GoalMicroseconds = 2.0, CpuGoalPercent = 2.0, StartGoalMilliseconds = 0.1;

    private const string Script = """
        updates = 0
        local counting = { Update = function(self) updates = updates + 1 end }
        function driver() return setmetatable({}, { __index = counting }) end
        function touch() return updates end
        """;

    /// <summary>A way of pacing: the spin before the frame (null: the loop's default), the precise sleep, and a touch of the frame's data before it.</summary>
    private sealed record Variant(string Name, double? SpinMilliseconds, bool Precise = false, bool Touch = false);

    public static int Run(string[] args)
    {
        int fps = args.Length >= 2 && args[0] == "--fps" && int.TryParse(args[1], out int f) && f > 0 ? f : 30;
        EngineLoop.ResetWorld();
        ConsoleLog.MirrorToStdout = false;
        Application.targetFrameRate = fps;
        using var lua = new LuaState();
        lua.DoString(Script);
        LuaFunction driver = lua.GetFunction("driver")!;
        var objects = new List<SceneObject>();
        for (int i = 0; i < Behaviours; i++)
        {
            objects.Add(new SceneObject("lua " + i));
            LuaBehaviour.Create(objects[^1], driver.InvokeResult<LuaTable>()!);
        }
        objects.Add(new SceneObject("counter"));
        objects[^1].AttachComponent<Counter>();
        LuaFunction touch = lua.GetFunction("touch")!;

        double interval = 1000.0 / fps;
        double defaultSpin = new EngineLoop().pacingSpinMilliseconds;
        Variant[] variants =
        [
            new("ms sleep only", 0),
            new($"default ({(PreciseDefault() ? "precise sleep, " : "")}{defaultSpin:0.##} ms spin)", null, PreciseDefault()),
            new("ms sleep, 1 ms spin", 1),
            new("ms sleep, 2 ms spin", 2),
            new("precise, 0.1 ms spin", 0.1, Precise: true),
            new("precise, 0.1 ms, touch", 0.1, Precise: true, Touch: true),
            new("never sleeps", interval),
        ];
        // The touch before a frame: the frame's objects and their components, and one call into Lua.
        void Touch()
        {
            for (int i = 0; i < objects.Count; i++)
                _ = objects[i].activeInTree;
            touch.Call();
        }
        var host = new TimedHost(new HeadlessFrameHost(new HeadlessDevice { recording = false }), Touch);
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
                loop.pacingPreciseSleep = v.Precise;
                host.touching = v.Touch;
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
            Console.WriteLine($"  {v.Name,-22} host work per frame: median {Median(sorted),6:F2} µs, p90 {sorted[sorted.Length * 9 / 10],6:F2} µs; "
                + $"process CPU {Median(cpu[v].Order().ToArray()) * 100,5:F1}% of one core; "
                + $"frame start off the interval: median {Median(gaps):F3} ms, p99 {gaps[gaps.Length * 99 / 100]:F3} ms");
        }
        if (host.touches > 0)
            Console.WriteLine($"  the touch itself: {host.touchTicks * 1e6 / Stopwatch.Frequency / host.touches:F2} µs a frame (outside the host work above)");
        bool counted = seen == expected;
        if (!counted)
            Console.WriteLine($"FAILED: expected {expected} Lua updates, saw {seen}");
        // The goals of docs/frame-pacing.md: the default pacing starts frames on time for next to no processor time.
        // Host work of at most 2 µs is reached only by a thread that never sleeps; it is reported, not scored.
        Variant chosen = variants.First(v => v.SpinMilliseconds == null), warm = variants[^1];
        double defaultMedian = Median(work[chosen].Order().ToArray()), warmMedian = Median(work[warm].Order().ToArray());
        double defaultCpu = Median(cpu[chosen].Order().ToArray()) * 100, defaultLate = Median(late[chosen].Order().ToArray());
        bool paced = defaultCpu <= CpuGoalPercent && defaultLate <= StartGoalMilliseconds;
        Console.WriteLine($"host work goal {GoalMicroseconds} µs: default {defaultMedian:F2} µs, " + (defaultMedian <= GoalMicroseconds ? "met" : "missed") +
                          $"; never sleeping {warmMedian:F2} µs at a whole core (a sleeping thread wakes with its caches cold, see docs/frame-pacing.md)");
        bool ok = counted && paced;
        Console.WriteLine($"RESULT: default pacing {defaultCpu:F1}% of a core (goal at most {CpuGoalPercent}%), frame start {defaultLate:F3} ms off the interval " +
                          $"(goal at most {StartGoalMilliseconds} ms): " + (ok ? "ok" : "FAILED"));
        return ok ? 0 : 1;
    }

    private static bool PreciseDefault() => new EngineLoop().pacingPreciseSleep;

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
        private readonly Action _touch;

        /// <summary>Touches the frame's data before each frame, outside the timed span; the touches' own time is in <see cref="touchTicks"/>.</summary>
        public bool touching;

        public long touchTicks, touches;
        private List<double>? _into, _gaps;
        private double _intervalMs;
        private long _begin;

        public TimedHost(IFrameHost inner, Action touch)
        {
            _inner = inner;
            _touch = touch;
        }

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
            if (touching)
            {
                long t = Stopwatch.GetTimestamp();
                _touch();
                touchTicks += Stopwatch.GetTimestamp() - t;
                touches++;
            }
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
