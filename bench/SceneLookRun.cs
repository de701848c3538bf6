/*
 * Builds one scene and measures the engine's frame loop on it in three states of rising cost. Run
 * hands RunInWindow to WindowedRun.Start, and its result is the exit code. The scene is built
 * once; each round then walks the variants by switching shadows, point lights and particle clouds
 * on or off, steps untimed frames, and times the rest into a list per variant. Median reduces
 * those lists for the printed report, while the allocation count alone decides the result.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A measured run in a real window at 1280x720 (under Xvfb here), not a benchmark: 48 boxes on a ground
/// through the engine's lit shader under a sun, drawn as they are, then with the sun's shadow and 8 point
/// lights, then with that and 10,000 live particles in 20 clouds as well. Blocks of frames alternate between
/// the three, as absolute times drift with the machine's load; the median frame of each is printed, with the
/// particles' simulation alone. Exit code 0 when the frames with everything allocate no managed bytes.
/// </summary>
public static class SceneLookRun
{
    private const int Width = 1280, Height = 720, WarmUp = 60, Frames = 150, Rounds = 3;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args) => WindowedRun.Start("scene-look", RunInWindow);

    private static int RunInWindow()
    {
        EngineLoop.ResetWorld();
        using RaylibDevice device = RaylibDevice.Open(Width, Height, "scene look run", resizable: false);
        Screen.SetSize(Width, Height);
        var loop = new EngineLoop { host = new WindowFrameHost(device) };

        var camera = new SceneObject("camera", typeof(Camera)) { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 9, -22);
        camera.transform.eulerAngles = new Vector3(22, 0, 0);
        Light sun = new SceneObject("sun").AttachComponent<Light>();
        sun.kind = LightKind.Directional;
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        SceneObject ground = SceneObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(4, 1, 4);
        // Eight columns by six rows, 4 units apart: box 0 stands at x -14, z -8 and box 47 at x
        // 14, z 12. The height of 0.75 is half the scaled edge of 1.5.
        for (int i = 0; i < 48; i++)
        {
            SceneObject box = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            box.transform.position = new Vector3(i % 8 * 4f - 14f, 0.75f, i / 8 * 4f - 8f);
            box.transform.localScale = new Vector3(1.5f);
            box.FindComponent<MeshRenderer>()!.castsShadows = true;
        }
        var points = new List<Light>();
        for (int i = 0; i < 8; i++)
        {
            Light l = new SceneObject("point " + i).AttachComponent<Light>();
            l.transform.position = new Vector3(i % 4 * 8f - 12f, 2f, i / 4 * 10f - 5f);
            l.color = new Color(1f, 0.6f, 0.3f);
            l.range = 9f;
            l.intensity = 1.5f;
            points.Add(l);
        }
        List<ParticleCloud> clouds = ParticleBench.MakeClouds();

        // Sized for all 450 samples up front, so that Add never grows a list inside the stretch
        // whose allocations are counted.
        var times = new List<double>[3] { new(Frames * Rounds), new(Frames * Rounds), new(Frames * Rounds) };
        var simulation = new List<double>(Frames * Rounds);
        long bytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            for (int variant = 0; variant < 3; variant++)
            {
                // Variant 0 has neither shadow nor point lights, 1 has both, and 2 adds the
                // clouds. Each state is set in full, since the previous variant's switches still
                // stand.
                SceneLook.shadows = variant == 0 ? ShadowDetail.Off : ShadowDetail.Medium;
                foreach (Light l in points)
                    l.enabled = variant > 0;
                foreach (ParticleCloud c in clouds)
                    c.sceneObject.SetActiveFlag(variant == 2);
                // One simulated second of untimed frames keeps the cost of switching out of the
                // samples and the byte count.
                for (int i = 0; i < WarmUp; i++)
                    loop.Step(Dt);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    loop.Step(Dt);
                    times[variant].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (variant == 2)
                    {
                        // An extra simulation step after the frame's own time is taken, so the
                        // clouds get two Simulate-sized steps' worth of work here without
                        // lengthening the frame sample. Its allocations do fall within the counted
                        // stretch.
                        long s = Stopwatch.GetTimestamp();
                        foreach (ParticleCloud c in clouds)
                            c.Simulate(Dt);
                        simulation.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                    }
                }
                // The first round is left out, so one-time allocations there do not fail the run;
                // the sum covers two rounds of 150 frames.
                if (variant == 2 && round > 0)
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        // Read while the last variant's clouds are still active.
        int live = clouds.Sum(c => c.liveCount);
        double plain = Median(times[0]), lit = Median(times[1]), all = Median(times[2]);
        Console.WriteLine($"{Width}x{Height}, 48 boxes: sun only {plain:F2} ms per frame; sun's shadow and 8 point lights {lit:F2} ms (x{lit / plain:F2}); " +
            $"with {live} live particles in {clouds.Count} clouds as well {all:F2} ms (medians of {times[0].Count} frames each)");
        Console.WriteLine($"particle simulation alone, {live} particles: {Median(simulation):F3} ms per frame (median)");
        Console.WriteLine($"frames with everything after the first round: {bytes} managed bytes allocated on the frame thread");
        return bytes == 0 ? 0 : 1;
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy and takes the upper middle of an even count, index 225 of 450; an empty
        // list would throw.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
