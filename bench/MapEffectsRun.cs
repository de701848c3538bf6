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
/// targets. Last, the map as the player runs it: the demo package booted with its Lua (Game.lua and its screens),
/// the map opened from the first screen by its script, with the map's UI and Lua screen on; over the same frames
/// its steady frames must allocate 0 managed bytes too (only the frames of lightning flashes, which log a line, may
/// allocate: at most one frame per flash), and no frame may create textures (exit code 0 when all of it holds).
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

    private static void UseGamePackage() => Application.Configure(new EngineOptions
    {
        Platform = "desktop",
        PackagePath = GamePackage(),
        DataPath = Path.Combine(Path.GetTempPath(), "kestrine-map-effects-run"),
    });

    private static int RunInWindow()
    {
        EngineLoop.ResetWorld();
        ComponentRegistry.RegisterAssembly(typeof(SceneLightMgr).Assembly);
        UseGamePackage();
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
        var played = new List<double>(Frames);
        Steady? lua = MeasureWithLua(loop, device, played);
        if (lua is { } l)
            Console.WriteLine($"the map as the player runs it (its UI and Lua screen on): {Median(played):F2} ms per frame; {Frames} frames after {WarmUp} of warm-up: "
                + $"{l.bytes} managed bytes allocated on the frame thread by its steady frames, {l.targets} new render targets, {l.textures} more textures, {l.uploads} texture uploads");
        bool ok = steady.Value.bytes == 0 && steady.Value.targets == 0 && steady.Value.textures == 0
            && lua is { bytes: 0, targets: 0, textures: 0 };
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

    /// <summary>Boots the package with its Lua as the player does, opens the map from the script, then measures.</summary>
    private static Steady? MeasureWithLua(EngineLoop loop, RaylibDevice device, List<double> frameTimes)
    {
        EngineLoop.ResetWorld();
        UseGamePackage();
        Application.targetFrameRate = 60;
        Screen.SetSize(Width, Height);
        HostSetup.Register();
        SceneManager.LoadScene("InitScene");
        for (int i = 0; i < 600 && LuaManager.instance?.State?.DoString("return MapView ~= nil and MapView.driver ~= nil")[0] is not true; i++)
            loop.Step(Dt);
        if (LuaManager.instance?.State is not { } lua)
        {
            Console.WriteLine("FAILED: the package's Lua did not start");
            return null;
        }
        lua.DoString("MapView.Open()");
        for (int i = 0; i < 600 && lua.DoString("return MapView.built")[0] is not true; i++)
            loop.Step(Dt);
        if (lua.DoString("return MapView.built")[0] is not true)
        {
            Console.WriteLine("FAILED: the map's Lua screen was not built");
            return null;
        }
        for (int i = 0; i < WarmUp; i++)
            loop.Step(Dt);
        int targets = device.targetsCreated, textures = device.residentTextures, uploads = device.textureUploads;
        // Per frame, without allocating in the loop: the bytes it allocated. A lightning flash is an event whose
        // frame logs a line, a new text; every other frame must allocate nothing. (A log listener would make
        // every log call build a stack text, so the flashes are counted by the script's own counter instead.)
        var frameBytes = new long[Frames];
        double flashesBefore = Convert.ToDouble(lua.DoString("return MapView.flashes")[0]);
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            loop.Step(Dt);
            frameTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int flashes = (int)(Convert.ToDouble(lua.DoString("return MapView.flashes")[0]) - flashesBefore);
        var allocating = frameBytes.Where(b => b > 0).ToArray();
        Console.WriteLine($"  {Frames - allocating.Length} frames allocated 0 B; {allocating.Length} allocated ({string.Join(", ", allocating.Select(b => b + " B"))}); "
            + $"{flashes} lightning flashes were logged in these frames");
        long steady = allocating.Length <= flashes ? 0 : allocating.Sum();
        return new Steady(steady, device.targetsCreated - targets, device.residentTextures - textures, device.textureUploads - uploads);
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
