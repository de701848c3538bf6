using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A lit 3D frame in a real 1280x720 window (run under Xvfb: `./scripts/with-display.sh dotnet run -c Release
/// --project bench -- --filter '*RenderMeshBench*'`): 300 cubes and 36 planes without materials, so every one
/// draws through the built-in lit shader, seen by one camera over a sky. <see cref="SkyOnly"/> is the same
/// frame with the meshes switched off, to subtract.
/// </summary>
[MemoryDiagnoser]
public class RenderMeshBench
{
    private const int Cubes = 300, Planes = 36;
    private readonly List<MeshRenderer> _renderers = new();
    private RaylibDevice? _device;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        _device = RaylibDevice.Open(1280, 720, "mesh bench", resizable: false);
        var cameraObject = new SceneObject("camera", typeof(Camera));
        cameraObject.transform.position = new Vector3(0, 9, -16);
        cameraObject.transform.eulerAngles = new Vector3(28, 0, 0);
        cameraObject.FindComponent<Camera>()!.clearFlags = CameraClear.Skybox;
        for (int i = 0; i < Cubes; i++)
            Place(PrimitiveType.Cube, new Vector3(i % 20 - 9.5f, 0.5f, i / 20 * 1.5f), new Vector3(0, i * 7, 0), new Vector3(0.6f));
        for (int i = 0; i < Planes; i++)
            Place(PrimitiveType.Plane, new Vector3(i % 6 * 4 - 10, 0, i / 6 * 4 - 2), Vector3.Zero, new Vector3(0.4f, 1, 0.4f));
    }

    [GlobalCleanup]
    public void Cleanup() => _device?.Dispose();

    [Benchmark(Baseline = true)]
    public void SkyOnly()
    {
        Show(false);
        Frame();
    }

    [Benchmark]
    public void LitMeshes()
    {
        Show(true);
        Frame();
    }

    private void Frame()
    {
        _device!.BeginFrame();
        RenderPipeline.Render(_device);
        _device.EndFrame();
    }

    private void Show(bool on)
    {
        foreach (MeshRenderer r in _renderers)
            r.enabled = on;
    }

    private void Place(PrimitiveType type, Vector3 position, Vector3 euler, Vector3 scale)
    {
        SceneObject obj = SceneObject.CreatePrimitive(type);
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        obj.transform.localScale = scale;
        _renderers.Add(obj.FindComponent<MeshRenderer>()!);
    }
}
