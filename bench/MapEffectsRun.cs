using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;
using Kestrine;

namespace Bench;

/// <summary>
/// A measured run in a real window at 1280x720 (under Xvfb here), not a benchmark: the demo's 3D map
/// (game/Scenes/MapScene.json, without its Lua screen) with every effect of the scene on, against the same
/// map with all of them removed before they start (no soft glow, light manager, reflection, floating,
/// spin, glow plane, drawn line or pigment map). Blocks of frames alternate between the two, as absolute times
/// drift with the machine's load; the median frame of each is printed. Over 300 frames after warm-up the map
/// with every effect must allocate 0 managed bytes on the frame thread and create 0 new GPU textures or render
/// targets (exit code 0 when both hold).
/// </summary>
public static class MapEffectsRun
{
    private const int Width = 1280, Height = 720, WarmUp = 120, Frames = 300, Rounds = 2;
    private const float Dt = 1f / 60f;

    private static readonly Type[] Effects =
    [
        typeof(ScreenSoft), typeof(SceneLightMgr), typeof(CreateReflection), typeof(FloatAni), typeof(Rotate),
        typeof(GlowPlane), typeof(PlayerDrawLine), typeof(PigmentMapSetUp),
    ];

    public static int Run(string[] args) => WindowedRun.Start("map-effects", RunInWindow);

    private static string GamePackage([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "game"));

    private static int RunInWindow()
    {
        EngineLoop.ResetWorld();
        ComponentRegistry.RegisterAssembly(typeof(SceneLightMgr).Assembly);
        Application.Configure(new EngineOptions
        {
            Platform = "desktop",
            PackagePath = GamePackage(),
            DataPath = Path.Combine(Path.GetTempPath(), "kestrine-map-effects-run"),
        });
        using RaylibDevice device = RaylibDevice.Open(Width, Height, "map effects run", resizable: false);
        Screen.SetSize(Width, Height);
        var loop = new EngineLoop { host = new WindowFrameHost(device) };

        var withEffects = new List<double>(Frames * Rounds);
        var without = new List<double>(Frames * Rounds);
        Steady? steady = null, bare = null;
        for (int round = 0; round < Rounds; round++)
        {
            Steady s = Measure(loop, device, effects: true, withEffects);
            steady ??= s;
            Steady n = Measure(loop, device, effects: false, without);
            bare ??= n;
        }
        double a = Median(withEffects), b = Median(without);
        Console.WriteLine($"map at {Width}x{Height}: every effect {a:F2} ms per frame, no effects {b:F2} ms, ratio {a / b:F2} (medians of {withEffects.Count} and {without.Count} frames)");
        Console.WriteLine($"every effect, {Frames} frames after {WarmUp} of warm-up: {steady!.Value.bytes} managed bytes allocated on the frame thread, " +
            $"{steady.Value.targets} new render targets, {steady.Value.textures} more textures on the GPU, {steady.Value.uploads} texture uploads");
        Console.WriteLine($"no effects, the same frames: {bare!.Value.bytes} managed bytes, {bare.Value.targets} new render targets, {bare.Value.textures} more textures");
        bool ok = steady.Value.bytes == 0 && steady.Value.targets == 0 && steady.Value.textures == 0;
        Console.WriteLine(ok ? "steady state allocates nothing" : "the steady state allocates");
        return ok ? 0 : 1;
    }

    private readonly record struct Steady(long bytes, int targets, int textures, int uploads);

    private static Steady Measure(EngineLoop loop, RaylibDevice device, bool effects, List<double> frameTimes)
    {
        SceneManager.LoadScene("MapScene");
        loop.Step(Dt); // the scene is built at the end of this frame; its behaviours start in the next
        // Removed rather than switched off: the effects that follow their object's visibility switch themselves on again.
        if (!effects)
        {
            foreach (Type type in Effects)
                foreach (Behaviour b in Find(type))
                    SceneObject.Destroy(b);
        }
        for (int i = 0; i < WarmUp; i++)
            loop.Step(Dt);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int targets = device.targetsCreated, textures = device.residentTextures, uploads = device.textureUploads;
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            loop.Step(Dt);
            frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return new Steady(GC.GetAllocatedBytesForCurrentThread() - bytes, device.targetsCreated - targets,
            device.residentTextures - textures, device.textureUploads - uploads);
    }

    private static IEnumerable<Behaviour> Find(Type type)
    {
        foreach (SceneObject root in SceneManager.activeScene.GetRootObjects())
            foreach (Behaviour b in root.FindComponentsBelow<Behaviour>(includeInactive: true))
                if (type.IsInstanceOfType(b))
                    yield return b;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
