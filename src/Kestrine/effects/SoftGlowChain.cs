/*
 * Draws one frame of soft glow by passing two small pooled textures back and forth between four
 * materials. The source is shrunk into a, its bright parts go to b, one diagonal blur returns to a
 * and the other ends in b, which the combine pass lays over the source. Each pass reads what the
 * previous one wrote, so their order is fixed. Nothing is kept between frames apart from what is
 * set on the materials and the source texture.
 */
using System.Numerics;
using Engine;

namespace Kestrine;

/// <summary>
/// The soft-glow frame: the bright parts of the picture at a quarter size, blurred along both diagonals and
/// added back with a vignette. Without its materials, or for a source under 2 pixels, the frame is copied.
/// </summary>
internal static class SoftGlowChain
{
    public const string DownsampleShader = "MARLO/ImageEffect/Downsample";
    public const string BlurShader = "MARLO/ImageEffect/Blur";
    public const string BrightShader = "MARLO/ImageEffect/Bright";
    public const string CombineShader = "MARLO/ImageEffect/Combine";

    private static readonly int Offset = Shader.PropertyToID("_Offset");
    private static readonly int Threshold = Shader.PropertyToID("_Threshold");
    /// <summary>
    /// Used on two materials with different values: the bloom strength on bright and the vignette
    /// strength on combine.
    /// </summary>
    private static readonly int Intensity = Shader.PropertyToID("_Intensity");
    private static readonly int Bloom = Shader.PropertyToID("_Bloom");
    private static readonly int Minus = Shader.PropertyToID("_Minus");
    private static readonly int Center = Shader.PropertyToID("_Center");
    private static readonly int Smoothness = Shader.PropertyToID("_Smoothness");
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    public static void Render(RenderTexture source, RenderTexture? destination, in SoftGlowSettings s)
    {
        int srcW = source.width, srcH = source.height;
        // Rounds to the nearest quarter: 1920 x 1080 gives 480 x 270, a side of 2 gives 1, and a
        // side of 1 gives 0, which takes the copy path below.
        int w = (int)(srcW * 0.25f + 0.5f), h = (int)(srcH * 0.25f + 0.5f);
        if (s.downsample == null || s.blur == null || s.bright == null || s.combine == null || w == 0 || h == 0)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // B is square on purpose: its height is the quarter width.
        RenderTexture a = RenderTexture.TakePooled(w, h, 0);
        RenderTexture b = RenderTexture.TakePooled(w, w, 0);
        Sample(source, FilterMode.Bilinear);

        // About one source pixel in each direction, as w * 4 is the source width to within
        // rounding.
        s.downsample.SetVector(Offset, new Vector4(1f / (w * 4), 1f / (h * 4), 0f, 0f));
        a.DiscardContents();
        Graphics.Blit(source, a, s.downsample, 0);
        Sample(a, FilterMode.Point);

        s.bright.SetFloat(Threshold, s.threshold);
        s.bright.SetFloat(Intensity, s.bloomIntensity);
        b.DiscardContents();
        Graphics.Blit(a, b, s.bright, 0);
        Sample(b, FilterMode.Bilinear);

        // The factor srcH / srcW makes the step equally long in pixels both ways: with range 0.03
        // at 1920 x 1080 it is about -0.0024 by 0.0043, or 4.6 pixels each.
        s.blur.SetVector(Offset, new Vector4(s.range / -7f / srcW * srcH, s.range / 7f, 0f, 0f));
        a.DiscardContents();
        Graphics.Blit(b, a, s.blur, 0);
        Sample(a, FilterMode.Bilinear);

        // Same step with the horizontal sign turned, giving the other diagonal.
        s.blur.SetVector(Offset, new Vector4(s.range / 7f / srcW * srcH, s.range / 7f, 0f, 0f));
        b.DiscardContents();
        Graphics.Blit(a, b, s.blur, 0);

        Sample(source, FilterMode.Point);
        Sample(b, FilterMode.Bilinear);

        s.combine.SetTexture(Bloom, b);
        s.combine.SetFloat(Minus, s.minus);
        s.combine.SetVector(Center, new Vector4(s.center.X, s.center.Y, 0f, 0f));
        s.combine.SetFloat(Smoothness, s.smoothness);
        s.combine.SetColor(ColorId, s.color);
        s.combine.SetFloat(Intensity, s.vignetteIntensity);
        Graphics.Blit(source, destination, s.combine, 0);

        // Returned only after the combine pass, which still reads b as its bloom texture.
        RenderTexture.ReturnPooled(a);
        RenderTexture.ReturnPooled(b);
    }

    internal static void Sample(Texture texture, FilterMode filter)
    {
        texture.filterMode = filter;
        texture.wrapMode = TextureWrapMode.Clamp;
    }
}
