using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// 10,000 live particles in 20 clouds (500 each: cones with gravity, a colour gradient and a size curve over
/// their lives, half in world space): one frame's simulation of all of them, and one frame's drawing through a
/// camera into the recording device with recording off (the billboards built on the CPU; no GPU here).
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    public const int Clouds = 20, PerCloud = 500;

    private readonly List<ParticleCloud> _clouds = new();
    private HeadlessDevice? _device;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetWorld();
        _device = new HeadlessDevice(1280, 720) { recording = false };
        Camera camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
        camera.transform.position = new Vector3(0, 6, -25);
        camera.transform.eulerAngles = new Vector3(12, 0, 0);
        _clouds.AddRange(MakeClouds());
    }

    /// <summary>The 20 clouds, each warmed to its 500 live particles.</summary>
    public static List<ParticleCloud> MakeClouds()
    {
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.yellow, 0f), new GradientColorKey(Color.red, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        var clouds = new List<ParticleCloud>();
        for (int i = 0; i < Clouds; i++)
        {
            var obj = new SceneObject("cloud " + i);
            obj.transform.position = new Vector3(i % 5 * 6f - 12f, 0f, i / 5 * 6f);
            ParticleCloud c = obj.AttachComponent<ParticleCloud>();
            obj.AttachComponent<ParticleDrawer>().blend = ParticleBlend.Additive;
            c.playsOnStart = false;
            c.seed = i + 1;
            c.capacity = PerCloud;
            c.lifespan = new VaryingFloat(1f);
            c.ratePerSecond = new VaryingFloat(PerCloud);
            c.launchSpeed = VaryingFloat.Between(2f, 4f);
            c.launchSize = VaryingFloat.Between(0.1f, 0.2f);
            c.gravityFactor = 0.5f;
            c.space = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
            c.colourByAge = VaryingColour.Over(fade);
            c.sizeByAge = VaryingFloat.Over(AnimationCurve.Linear(0f, 1f, 1f, 0.3f));
            c.startsWarm = true;
            c.Play();
            clouds.Add(c);
        }
        return clouds;
    }

    [Benchmark]
    public int SimulateFrame()
    {
        int live = 0;
        foreach (ParticleCloud c in _clouds)
        {
            c.Simulate(1f / 60f);
            live += c.liveCount;
        }
        return live;
    }

    [Benchmark]
    public void DrawFrame()
    {
        _device!.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _device?.Dispose();
        EngineLoop.ResetWorld();
    }
}
