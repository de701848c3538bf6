using System.Diagnostics;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A measured run in a real window (under Xvfb here), not a benchmark: the demo's 3D scene at 1280x720 drawn
/// three ways in interleaved frames, medians of each, as absolute times drift with the machine's load:
/// the camera into a texture copied to the window; the camera through the five-blit quarter-resolution chain
/// of the game's glow shaders (<see cref="QuarterChain"/>); and the same five blits as plain copies, which
/// tells the passes' own cost from their shaders'. Target: the glow chain at most 1.25x the copied frame;
/// exit code 0 when it holds. Also reported: the processor time of each way (every thread of the process,
/// the software rasteriser's too), which the machine's load sways far less than the wall time, and how long
/// the main thread waits in each glow blit (a pass that samples what the one before drew waits for it).
/// </summary>
public static class RenderChainRun
{
    private const int Width = 1280, Height = 720, Frames = 300, WarmUp = 30;

    public static int Run(string[] args) => WindowedRun.Start("render-chain", RunInWindow);

    private static int RunInWindow()
    {
        DemoWorld.UseGamePackage("kestrine-render-chain-run");
        using RaylibDevice device = RaylibDevice.Open(Width, Height, "render chain run", resizable: false);
        Camera camera = DemoWorld.Build();
        var target = new RenderTexture(Width, Height, 24) { name = "scene" };
        QuarterChain glow = camera.sceneObject.AttachComponent<QuarterChain>();
        QuarterChain copies = camera.sceneObject.AttachComponent<QuarterChain>();
        copies.copiesOnly = true;

        var times = new List<double>[] { new(), new(), new() };
        var cpu = new List<double>[] { new(), new(), new() };
        Process self = Process.GetCurrentProcess();
        for (int frame = 0; frame < WarmUp + Frames; frame++)
        {
            for (int way = 0; way < 3; way++)
            {
                camera.targetTexture = way == 0 ? target : null;
                glow.enabled = way == 1;
                copies.enabled = way == 2;
                self.Refresh();
                TimeSpan cpuStart = self.TotalProcessorTime;
                long start = Stopwatch.GetTimestamp();
                device.BeginFrame();
                RenderPipeline.Render(device);
                if (way == 0)
                    Graphics.Blit(target, null);
                device.EndFrame();
                double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                self.Refresh();
                if (frame >= WarmUp)
                {
                    times[way].Add(elapsed);
                    cpu[way].Add((self.TotalProcessorTime - cpuStart).TotalMilliseconds);
                }
            }
        }
        double copied = Median(times[0]), chain = Median(times[1]), plain = Median(times[2]);
        Console.WriteLine($"into a texture and copied: {copied:F2} ms");
        Console.WriteLine($"five blits, glow shaders:  {chain:F2} ms  ({chain / copied:F2}x, target at most 1.25x)");
        Console.WriteLine($"five blits, plain copies:  {plain:F2} ms  ({plain / copied:F2}x)");
        Console.WriteLine("the main thread in each glow blit call, mean ms (down, bright, blur, blur, combine): " +
                          string.Join(" ", glow.passMilliseconds.Select(t => (t / glow.framesDrawn).ToString("F2"))));
        double cCopied = Mean(cpu[0]), cChain = Mean(cpu[1]), cPlain = Mean(cpu[2]);
        Console.WriteLine($"processor time per frame (every thread, the rasteriser's too): copied {cCopied:F2} ms, glow chain {cChain:F2} ms ({cChain / cCopied:F2}x), plain copies {cPlain:F2} ms ({cPlain / cCopied:F2}x)");
        return chain / copied <= 1.25 ? 0 : 1;
    }

    private static double Mean(List<double> values) => values.Average();

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
