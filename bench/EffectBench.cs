using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// Screen effects drawn into a real 1280 x 720 window (run under Xvfb: `./scripts/with-display.sh dotnet run
/// -c Release --project bench -- --filter '*EffectBench*'`), each a whole frame with the game's shaders.
/// <see cref="PlainCopy"/> copies the camera's picture to the window, the least any full-screen effect costs;
/// <see cref="SoftGlowChain"/> runs the soft glow's five blits in its place; <see cref="BlurredScreenShot"/>
/// makes one blurred screenshot of the camera (and frees the result, as a caller would).
/// </summary>
[MemoryDiagnoser]
public class EffectBench
{
    private const int W = 1280, H = 720;
    private RaylibDevice? _device;
    private RenderTexture? _source;
    private ScreenSoft? _soft;
    private Camera? _camera;

    [GlobalSetup]
    public void Setup()
    {
        ConsoleLog.MirrorToStdout = false;
        string game = DemoWorld.UseGamePackage("kestrine-effect-bench");
        _device = RaylibDevice.Open(W, H, "effect bench", resizable: false);
        var picture = new Texture2D(W, H) { name = "picture" };
        picture.Fill(new Color(0.2f, 0.3f, 0.4f));
        for (int y = 200; y < 500; y++)
            for (int x = 400; x < 900; x++)
                picture.SetPixel(x, y, Color.white);
        picture.Apply();
        _source = new RenderTexture(W, H, 24) { name = "camera picture" };
        Graphics.Blit(picture, _source);
        _soft = new SceneObject("effects").AttachComponent<ScreenSoft>();
        if (!_soft.Init())
            throw new InvalidOperationException("the soft-glow shaders are missing from " + game);
        _camera = new SceneObject("camera", typeof(Camera)).FindComponent<Camera>()!;
        ScreenShot.setup(Shader.Find("MARLO/ScreenShot/BlendColor"), Shader.Find("MARLO/ImageEffect/Blur"), Shader.Find("MARLO/ScreenShot/Spread"));
    }

    [GlobalCleanup]
    public void Cleanup() => _device?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainCopy()
    {
        _device!.BeginFrame();
        Graphics.Blit(_source!, null);
        _device.EndFrame();
    }

    [Benchmark]
    public void SoftGlowChain()
    {
        _device!.BeginFrame();
        _soft!.OnFrameImage(_source!, null);
        _device.EndFrame();
    }

    [Benchmark]
    public void BlurredScreenShot()
    {
        _device!.BeginFrame();
        RenderTexture shot = ScreenShot.GenerateBlurBlendColorScreenShot(_camera!, new Color(0.8f, 0.8f, 1f, 1f), 5f)!;
        Graphics.Blit(shot, null);
        _device.EndFrame();
        shot.Release();
    }
}
