using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The demo's 3D scene (game/Scenes/InitScene.json) built in code: a sky, a ground and three lit meshes.</summary>
internal static class DemoWorld
{
    /// <summary>Makes the repository's game/ folder the content, for its shaders; returns the folder.</summary>
    public static string UseGamePackage(string dataFolder)
    {
        string game = GameFolder();
        Application.Configure(new EngineOptions
        {
            Platform = "desktop",
            PackagePath = game,
            DataPath = Path.Combine(Path.GetTempPath(), dataFolder),
        });
        return game;
    }

    private static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "game", "Shaders", "MARLO")))
                return Path.Combine(dir.FullName, "game");
        throw new DirectoryNotFoundException("the repository's game/ folder");
    }

    public static Camera Build()
    {
        var cameraObject = new SceneObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 3.2f, -9);
        cameraObject.transform.eulerAngles = new Vector3(14, 0, 0);
        Camera camera = cameraObject.FindComponent<Camera>()!;
        camera.clearFlags = CameraClear.Skybox;
        camera.fieldOfView = 55;
        camera.farClipPlane = 200;
        Place(PrimitiveType.Plane, new Vector3(0, 0, 8), Vector3.Zero, new Vector3(4, 1, 4), "#5E8A4BFF");
        Place(PrimitiveType.Cube, new Vector3(-0.6f, 0.35f, -5.2f), new Vector3(0, 32, 0), new Vector3(0.7f), "#B07A45FF");
        Place(PrimitiveType.Sphere, new Vector3(-2.4f, 0.6f, -5.2f), Vector3.Zero, new Vector3(1.1f), "#D8D2C4FF");
        Place(PrimitiveType.Cube, new Vector3(-7, 5, 16), new Vector3(0, 45, 0), new Vector3(1.6f, 10, 1.6f), "#8C8FA6FF");
        return camera;
    }

    private static void Place(PrimitiveType type, Vector3 position, Vector3 euler, Vector3 scale, string colour)
    {
        SceneObject obj = SceneObject.CreatePrimitive(type);
        obj.transform.position = position;
        obj.transform.eulerAngles = euler;
        obj.transform.localScale = scale;
        Color.TryParseHtml(colour, out Color c);
        obj.FindComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Engine/Lit")!) { color = c };
    }
}

/// <summary>
/// A five-blit chain at quarter resolution through the game's glow shaders (game/Shaders/MARLO/ImageEffect):
/// down to a quarter, a bright pass, a blur along each diagonal there, and a combine of the camera's picture
/// with the glow at full size into the destination. With <see cref="copiesOnly"/> every pass is a plain copy
/// instead, which measures the chain's targets and fill without its shader arithmetic.
/// </summary>
public sealed class QuarterChain : Behaviour, IImageEffect
{
    private static readonly int Offset = Shader.PropertyToID("_Offset");
    private static readonly int Bloom = Shader.PropertyToID("_Bloom");
    private Material? _downsample, _bright, _blur, _combine;

    public bool copiesOnly;

    /// <summary>Milliseconds the main thread spent in each of the five blit calls, summed over the frames drawn.</summary>
    public readonly double[] passMilliseconds = new double[5];

    public int framesDrawn;

    public void OnFrameImage(RenderTexture source, RenderTexture? destination)
    {
        _downsample ??= Glow("Downsample");
        _bright ??= Glow("Bright");
        _blur ??= Glow("Blur");
        _combine ??= Glow("Combine");
        if (copiesOnly)
        {
            _downsample = _bright = _blur = _combine = new Material(Shader.Find("Engine/Copy")!);
            copiesOnly = false;
        }
        // The same targets and filters as the game's soft glow: B is square, the camera image is read
        // bilinearly by the downsample and point-sampled by the combine.
        int w = source.width / 4, h = source.height / 4;
        RenderTexture a = RenderTexture.TakePooled(w, h);
        RenderTexture b = RenderTexture.TakePooled(w, w);
        Sample(source, FilterMode.Bilinear);
        _downsample.SetVector(Offset, new Vector4(1f / source.width, 1f / source.height, 0f, 0f));
        Blit(0, source, a, _downsample);
        Sample(a, FilterMode.Point);
        Blit(1, a, b, _bright);
        Sample(b, FilterMode.Bilinear);
        _blur.SetVector(Offset, new Vector4(-2f / w, 2f / h, 0f, 0f));
        Blit(2, b, a, _blur);
        Sample(a, FilterMode.Bilinear);
        _blur.SetVector(Offset, new Vector4(2f / w, 2f / h, 0f, 0f));
        Blit(3, a, b, _blur);
        Sample(source, FilterMode.Point);
        _combine.SetTexture(Bloom, b);
        Blit(4, source, destination, _combine);
        framesDrawn++;
        RenderTexture.ReturnPooled(a);
        RenderTexture.ReturnPooled(b);
    }

    // A pass that samples what the pass before drew waits in its call until the rasteriser has finished that.
    private void Blit(int pass, Texture source, RenderTexture? destination, Material material)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Graphics.Blit(source, destination, material, 0);
        passMilliseconds[pass] += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Sample(Texture texture, FilterMode filter)
    {
        texture.filterMode = filter;
        texture.wrapMode = TextureWrapMode.Clamp;
    }

    private static Material Glow(string name) =>
        new(Shader.Find("MARLO/ImageEffect/" + name) ?? throw new InvalidOperationException("the glow shader " + name + " is missing from the content"));
}
