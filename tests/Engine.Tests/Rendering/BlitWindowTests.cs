using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Blit chains on a real window through the game's effect shaders, their pixels read back.</summary>
public class BlitWindowTests : ShaderTest
{
    private const int N = 32;

    [Fact]
    public void TheBrightPassKeepsPixelsAboveTheThresholdWithASoftKnee()
    {
        UseGamePackage();
        var dim = new Color(0.5f, 0.5f, 0.5f);
        var bright = new Color(1f, 0.9f, 0.8f);
        Texture2D result = WindowRun.On(64, 64, _ =>
        {
            Texture2D picture = WindowRun.Picture(4, 1, dim, (1, 0, bright), (2, 0, new Color(0.7f, 0.7f, 0.7f)), (3, 0, Color.white));
            picture.filterMode = FilterMode.Point;
            var material = new Material(Shader.Find("MARLO/ImageEffect/Bright")!);
            material.SetFloat("_Threshold", 0.75f);
            material.SetFloat("_Intensity", 0.5f);
            RenderTexture target = RenderTexture.TakePooled(4, 1);
            Graphics.Blit(picture, target, material, 0);
            return Graphics.device!.ReadPixels(target);
        });

        // Below the knee (a quarter of the threshold under it) nothing is kept; within it a smooth share
        // (0.7 grey keeps about 0.30 of itself); above it all, times the intensity.
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)result.GetPixel(0, 0));
        AssertNear(new Color32(128, 115, 102, 255), result.GetPixel(1, 0));
        AssertNear(new Color32(27, 27, 27, 255), result.GetPixel(2, 0));
        AssertNear(new Color32(128, 128, 128, 255), result.GetPixel(3, 0));
    }

    [Fact]
    public void TwoDiagonalBlursSpreadOneBrightPixelIntoACross()
    {
        UseGamePackage();
        const int C = 16;
        var (first, both) = WindowRun.On(64, 64, _ =>
        {
            Texture2D picture = WindowRun.Picture(N, N, Color.black, (C, C, Color.white));
            picture.filterMode = FilterMode.Point;
            var blur = new Material(Shader.Find("MARLO/ImageEffect/Blur")!);
            RenderTexture a = RenderTexture.TakePooled(N, N), b = RenderTexture.TakePooled(N, N);
            a.filterMode = b.filterMode = FilterMode.Point;

            // The taps sit 1.5 steps apart: a step of two thirds of a texel puts them one texel apart, on texel
            // centres, along the rising diagonal and then along the falling one.
            const float step = 2f / 3f / N;
            blur.SetVector("_Offset", new Vector4(step, step, 0, 0));
            Graphics.Blit(picture, a, blur, 0);
            Texture2D once = Graphics.device!.ReadPixels(a);
            blur.SetVector("_Offset", new Vector4(-step, step, 0, 0));
            Graphics.Blit(a, b, blur, 0);
            return (once, Graphics.device.ReadPixels(b));
        });

        // A third of the pixel on it and on each diagonal neighbour, nothing beside or further along.
        for (int k = -1; k <= 1; k++)
            Assert.InRange(first.GetPixel(C + k, C + k).r, 1f / 3 - 0.01f, 1f / 3 + 0.01f);
        Assert.Equal(0f, first.GetPixel(C + 1, C - 1).r);
        Assert.Equal(0f, first.GetPixel(C + 1, C).r);
        Assert.Equal(0f, first.GetPixel(C + 2, C + 2).r);

        // The second pass spreads each of those along the other diagonal: the centre keeps a third of a third,
        // both diagonals are lit symmetrically, and the axes through the centre stay dark.
        Assert.InRange(both.GetPixel(C, C).r, 1f / 9 - 0.01f, 1f / 9 + 0.01f);
        foreach (var (dx, dy) in new[] { (1, 1), (-1, -1), (1, -1), (-1, 1) })
            Assert.InRange(both.GetPixel(C + dx, C + dy).r, 1f / 9 - 0.01f, 1f / 9 + 0.01f);
        Assert.Equal(0f, both.GetPixel(C + 1, C).r);
        Assert.Equal(0f, both.GetPixel(C, C + 1).r);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(2.5f)]
    [InlineData(3f)]
    public void TheVignetteDarkensWhiteByTheDistanceFromTheCentreToTheSmoothnessPower(float smoothness)
    {
        UseGamePackage();
        const int Row = N / 2;
        Texture2D result = WindowRun.On(64, 64, _ =>
        {
            Texture2D white = WindowRun.Picture(N, N, Color.white);
            var combine = new Material(Shader.Find("MARLO/ImageEffect/Combine")!);
            combine.SetVector("_Center", new Vector4(0.5f, 0.5f, 0, 0));
            combine.SetFloat("_Smoothness", smoothness);
            combine.SetColor("_Color", Color.black);
            combine.SetFloat("_Intensity", 1f);
            RenderTexture target = RenderTexture.TakePooled(N, N);
            Graphics.Blit(white, target, combine, 0);
            return Graphics.device!.ReadPixels(target);
        });

        // r is the distance from the centre scaled so that a corner of the picture is at 1.
        foreach (int x in new[] { N / 2, 20, 24, 27, 30 })
        {
            float u = (x + 0.5f) / N, v = (Row + 0.5f) / N;
            float r = MathF.Sqrt(((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f);
            float expected = 1f - MathF.Pow(r, smoothness);
            Assert.InRange(result.GetPixel(x, Row).r, expected - 0.012f, expected + 0.012f);
        }
    }

    [Fact]
    public void EveryTextureKeepsItsOrientationThroughBlitsAndQuads()
    {
        // Red at the bottom left, green at the top right of a picture.
        Texture2D picture = WindowRun.Picture(4, 4, Color.black, (0, 0, Color.red), (3, 3, Color.green));
        picture.filterMode = FilterMode.Point;
        var (copied, screen) = WindowRun.On(64, 64, device =>
        {
            RenderTexture a = RenderTexture.TakePooled(4, 4), b = RenderTexture.TakePooled(4, 4);
            a.filterMode = FilterMode.Point;
            Graphics.Blit(picture, a);
            Graphics.Blit(a, b);
            Texture2D twice = device.ReadPixels(b);

            // The render texture drawn as a UI quad at the window's top left corner (rows 0..31 from the top).
            device.BeginFrame();
            device.Clear(Color.black);
            device.DrawTexture(a, new Rect(0, 0, 32, 32), new Rect(0, 0, 1, 1), Color.white);
            device.DrawTexture(picture, new Rect(32, 0, 32, 32), new Rect(0, 0, 1, 1), Color.white);
            Texture2D shot = device.ReadPixels();
            device.EndFrame();
            return (twice, shot);
        });

        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)copied.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)copied.GetPixel(3, 3));
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)copied.GetPixel(3, 0));
        // Window rows: y 0 is the bottom of the screenshot texture; the quads fill its top half.
        foreach (int left in new[] { 0, 32 })
        {
            Assert.Equal(new Color32(255, 0, 0, 255), (Color32)screen.GetPixel(left + 2, 34));
            Assert.Equal(new Color32(0, 255, 0, 255), (Color32)screen.GetPixel(left + 29, 61));
        }
    }

    private static void AssertNear(Color32 expected, Color actual)
    {
        Color32 a = actual;
        Assert.True(Math.Abs(a.r - expected.r) <= 2 && Math.Abs(a.g - expected.g) <= 2 && Math.Abs(a.b - expected.b) <= 2 && a.a == expected.a,
            "expected about " + expected + ", got " + a);
    }
}
