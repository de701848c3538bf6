using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>
/// The soft glow and the blurred screenshot as a player sees them: drawn by the real device in a window
/// under an X display, the pixels read back. GL belongs to the window's thread, so the work runs on one.
/// </summary>
public sealed class EffectWindowTests : IDisposable
{
    private const int W = 320, H = 180;

    public EffectWindowTests()
    {
        EngineLoop.ResetWorld();
        EffectFixture.UseGamePackage();
    }

    public void Dispose()
    {
        ScreenShot.setup(null, null, null);
        EngineLoop.ResetWorld();
    }

    /// <summary>Draws a fixed picture over whatever the camera drew, so the camera has something to show.</summary>
    public sealed class ShowPicture : Behaviour, IImageEffect
    {
        public Texture2D? picture;

        public void OnFrameImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(picture!, destination);
    }

    private static T OnWindow<T>(Func<RaylibDevice, T> work) => WindowRun.On(W, H, work);

    /// <summary>Dark grey with a white block in the middle (x 140..179, y 70..109).</summary>
    private static Texture2D BlockPicture()
    {
        var t = new Texture2D(W, H) { name = "block", filterMode = FilterMode.Point };
        t.Fill(new Color(0.1f, 0.1f, 0.1f));
        for (int y = 70; y < 110; y++)
            for (int x = 140; x < 180; x++)
                t.SetPixel(x, y, Color.white);
        t.Apply();
        return t;
    }

    private static float Grey(Color c) => (c.r + c.g + c.b) / 3f;

    [Fact]
    public void TheSoftGlowBrightensAroundBrightAreasLeavesDarkOnesAndDarkensTheEdges()
    {
        var (glow, vignette) = OnWindow(device =>
        {
            var soft = new SceneObject("camera").AttachComponent<ScreenSoft>();
            Assert.True(soft.Init());
            soft._Range = 0.3f;
            soft._VignetteIntensity = 0f;
            RenderTexture source = RenderTexture.TakePooled(W, H), target = RenderTexture.TakePooled(W, H);
            Graphics.Blit(BlockPicture(), source);
            soft.OnFrameImage(source, target);
            Texture2D withGlow = device.ReadPixels(target);

            var grey = new Texture2D(W, H) { name = "grey" };
            grey.Fill(new Color(0.5f, 0.5f, 0.5f));
            grey.Apply();
            soft._VignetteIntensity = 1f;
            Graphics.Blit(grey, source);
            soft.OnFrameImage(source, target);
            return (withGlow, device.ReadPixels(target));
        });

        float dark = 0.1f;
        Assert.True(Grey(glow.GetPixel(160, 90)) > 0.99f, "the block stays white");
        // Just beside the block the dark picture picks up the glow; far from it nothing changes.
        float beside = Grey(glow.GetPixel(160, 114));
        Assert.True(beside > dark + 0.05f, $"beside the block: {beside}");
        Assert.True(Grey(glow.GetPixel(138, 90)) > dark + 0.05f, $"left of the block: {Grey(glow.GetPixel(138, 90))}");
        Assert.InRange(Grey(glow.GetPixel(20, 20)), dark - 0.02f, dark + 0.02f);
        Assert.InRange(Grey(glow.GetPixel(300, 160)), dark - 0.02f, dark + 0.02f);

        // The vignette draws the grey picture towards black away from the centre.
        float centre = Grey(vignette.GetPixel(160, 90)), corner = Grey(vignette.GetPixel(2, 2));
        Assert.InRange(centre, 0.47f, 0.52f);
        Assert.True(corner < centre - 0.2f, $"corner {corner}, centre {centre}");
    }

    [Fact]
    public void TheGlowFadesInOverTheThreshold()
    {
        // Grey rising from 0.5 at the bottom to 1 at the top, across the 0.75 threshold.
        var picture = new Texture2D(W, H) { name = "ramp", filterMode = FilterMode.Point };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float g = 0.5f + 0.5f * y / (H - 1);
                picture.SetPixel(x, y, new Color(g, g, g));
            }
        picture.Apply();
        Texture2D shot = OnWindow(device =>
        {
            var soft = new SceneObject("camera").AttachComponent<ScreenSoft>();
            Assert.True(soft.Init());
            soft._VignetteIntensity = 0f;
            soft._Minus = 0f;
            RenderTexture source = RenderTexture.TakePooled(W, H), target = RenderTexture.TakePooled(W, H);
            Graphics.Blit(picture, source);
            soft.OnFrameImage(source, target);
            return device.ReadPixels(target);
        });

        // The glow the ramp gets, row by row up its middle: it grows without a jump.
        float[] glow = Enumerable.Range(0, H).Select(y => Grey(shot.GetPixel(160, y)) - Grey(picture.GetPixel(160, y))).ToArray();
        float steepest = Enumerable.Range(1, H - 1).Max(y => MathF.Abs(glow[y] - glow[y - 1]));
        Assert.True(steepest < 0.02f, $"the glow jumps by {steepest} between two rows");
    }

    [Fact]
    public void TheGlowBesideALeaningPillarIsEvenAlongIt()
    {
        // A white bar leaning right by one pixel every four rows, on dark grey: sampled every four rows the
        // bar has the same shape, so the glow six pixels right of its edge must be nearly the same at each.
        var picture = new Texture2D(W, H) { name = "leaning bar", filterMode = FilterMode.Point };
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int edge = 150 + y / 4;
                picture.SetPixel(x, y, x >= edge - 12 && x < edge ? Color.white : new Color(0.1f, 0.1f, 0.1f));
            }
        picture.Apply();
        Texture2D shot = OnWindow(device =>
        {
            var soft = new SceneObject("camera").AttachComponent<ScreenSoft>();
            Assert.True(soft.Init());
            soft._VignetteIntensity = 0f;
            soft._Minus = 0f;
            soft._Range = 0.2f;
            RenderTexture source = RenderTexture.TakePooled(W, H), target = RenderTexture.TakePooled(W, H);
            Graphics.Blit(picture, source);
            soft.OnFrameImage(source, target);
            return device.ReadPixels(target);
        });

        float[] beside = Enumerable.Range(5, 39).Select(k => 4 * k).Select(y => Grey(shot.GetPixel(150 + y / 4 + 6, y))).ToArray();
        Assert.True(beside.Min() > 0.13f, $"the bar glows: {beside.Min()}");
        // It may drift slowly towards the bar's ends, but stripes (taps skipping pixels of the quarter picture)
        // make it jump between neighbouring samples: at most two steps of 1/255 are allowed.
        float jump = Enumerable.Range(1, beside.Length - 1).Max(i => MathF.Abs(beside[i] - beside[i - 1]));
        Assert.True(jump <= 2.5f / 255f, $"the glow beside the bar jumps by {jump * 255:F0}/255: " + string.Join(" ", beside.Select(b => b.ToString("F3"))));
    }

    [Fact]
    public void TheScreenshotIsHalfSizeBlurredAndTinted()
    {
        Texture2D shot = OnWindow(device =>
        {
            ScreenShotTests.SetupShaders();
            var obj = new SceneObject("camera", typeof(Camera));
            obj.AttachComponent<ShowPicture>().picture = BlockPicture();
            RenderTexture result = ScreenShot.GenerateBlurBlendColorScreenShot(obj.FindComponent<Camera>()!, new Color(1f, 0.5f, 0.25f, 1f), 20f)!;
            return device.ReadPixels(result);
        });

        Assert.Equal((W / 2, H / 2), (shot.width, shot.height));
        // The block sits at x 70..89, y 35..54 at half size; its centre keeps the tint of white, dimmed by the blur.
        Color middle = shot.GetPixel(80, 45);
        Assert.True(middle.r > 0.55f && Math.Abs(middle.g - middle.r * 0.5f) < 0.08f && Math.Abs(middle.b - middle.r * 0.25f) < 0.08f, $"middle {middle}");
        // A sharp edge comes out as a ramp several pixels wide across the block's left side.
        int ramp = 0;
        for (int x = 55; x < 80; x++)
        {
            float r = shot.GetPixel(x, 45).r;
            if (r > 0.2f && r < 0.75f)
                ramp++;
        }
        Assert.True(ramp >= 7, $"only {ramp} pixels between dark and bright across the edge");
        Assert.True(shot.GetPixel(5, 5).r < 0.15f, $"far corner {shot.GetPixel(5, 5)}");
    }
    [Fact]
    public void TheReflectionTextureShowsTheSceneFromBelowTheWater()
    {
        var (picture, mirrored, direct, background) = OnWindow(device =>
        {
            var loop = new EngineLoop { host = new WindowFrameHost(device) };
            var main = new SceneObject("Main Camera", typeof(Camera)) { tag = "MainCamera" };
            main.transform.position = new Vector3(0f, 3f, -8f);
            Camera camera = main.FindComponent<Camera>()!;
            camera.backgroundColor = new Color(0.1f, 0.2f, 0.6f, 1f);
            SceneObject cube = SceneObject.CreatePrimitive(PrimitiveType.Cube);
            cube.transform.position = new Vector3(0f, 1.5f, 4f);
            cube.FindComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Engine/UI")!) { color = Color.red };
            // The water itself is on a layer the reflection leaves out.
            SceneObject water = SceneObject.CreatePrimitive(PrimitiveType.Plane);
            water.layer = 4;
            water.FindComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Engine/UI")!);
            water.AttachComponent<CreateReflection>().rCameraMask = 1;
            for (int i = 0; i < 3; i++)
                loop.Step(0.02f);

            Camera reflection = SceneObject.Find("renderCam")!.FindComponent<Camera>()!;
            Vector3 below = reflection.WorldToScreenPoint(cube.transform.position);
            Vector3 above = camera.WorldToScreenPoint(cube.transform.position);
            return (device.ReadPixels(reflection.targetTexture!), ((int)below.X, (int)below.Y), ((int)above.X, (int)above.Y), camera.backgroundColor);
        });

        static bool Red(Color c) => c.r > 0.3f && c.r > 3f * c.g && c.r > 3f * c.b;
        Assert.Equal((W, H), (picture.width, picture.height));
        // Seen from 3 below the water the cube stands high in the picture; from 3 above it sits low.
        Assert.True(mirrored.Item2 > H * 0.75f && direct.Item2 < H * 0.5f, $"mirrored at {mirrored}, direct at {direct}");
        Assert.True(Red(picture.GetPixel(mirrored.Item1, mirrored.Item2)), $"at {mirrored}: {picture.GetPixel(mirrored.Item1, mirrored.Item2)}");
        Assert.False(Red(picture.GetPixel(direct.Item1, direct.Item2)), $"at {direct}: {picture.GetPixel(direct.Item1, direct.Item2)}");
        // The rest is the main camera's background, cleared as a sky.
        Color corner = picture.GetPixel(5, H - 5);
        Assert.True(MathF.Abs(corner.b - background.b) < 0.1f && MathF.Abs(corner.r - background.r) < 0.1f, $"corner {corner}");
    }
    [Fact]
    public void TheLiveLineShowsWhiteOverTheCamerasPictureAndAFinishedStrokeBecomesTheDecal()
    {
        var (shot, decal) = OnWindow(device =>
        {
            var camera = new SceneObject("Main Camera", typeof(Camera)) { tag = "MainCamera" }.FindComponent<Camera>()!;
            camera.backgroundColor = new Color(0.1f, 0.1f, 0.3f, 1f);
            var line = new SceneObject("painter").AttachComponent<PlayerDrawLine>();
            var loop = new EngineLoop { host = new WindowFrameHost(device) };
            loop.Step(0.02f); // the line starts with an empty stroke
            line.allPoints = [new Vector3(0.1f, 0.5f, 0f), new Vector3(0.9f, 0.5f, 0f)];
            device.BeginFrame();
            RenderPipeline.Render(device);
            Texture2D frame = device.ReadPixels();
            device.EndFrame();

            // More points than a stroke takes: the next update paints the decal and clears the stroke.
            line.recordCount = line.maxRecordCount + 1;
            loop.Step(0.02f);
            Assert.True(line.isComplate);
            return (frame, line.paintText!);
        });

        // Screenshots count y from the bottom row; the line runs along the middle row from x 32 to 288.
        int white = 0;
        for (int x = 40; x < 280; x++)
            if (Grey(shot.GetPixel(x, H / 2)) > 0.95f || Grey(shot.GetPixel(x, H / 2 - 1)) > 0.95f)
                white++;
        Assert.True(white >= 230, $"only {white} of 240 pixels along the line are white");
        Assert.True(Grey(shot.GetPixel(160, H / 2 + 20)) < 0.3f, "away from the line the picture is the background");
        Assert.True(Grey(shot.GetPixel(10, H / 2)) < 0.3f, "the line starts at a tenth of the width");
        Assert.Equal(Color.white, decal.GetPixel(256, 256));
    }
}
