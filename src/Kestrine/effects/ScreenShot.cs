using System.Numerics;
using Engine;

/// <summary>
/// Blurred, tinted copies of what a camera sees, at half the camera's size. The three shaders are handed in
/// once by the scripts through <see cref="setup"/>.
/// </summary>
public class ScreenShot
{
    private static readonly int Offset = Shader.PropertyToID("_Offset");

    /// <summary>Tints the picture with "_Color" and "_NewAlpha".</summary>
    public static Shader? bc;

    /// <summary>Blurs along one diagonal by "_Offset".</summary>
    public static Shader? gb;

    /// <summary>Copies the quarter-size picture into the half-size one.</summary>
    public static Shader? sp;

    public static void setup(Shader? shader1, Shader? shader2, Shader? shader3)
    {
        bc = shader1;
        gb = shader2;
        sp = shader3;
    }

    /// <summary>
    /// Renders the camera once at a quarter size, blurs, tints, scales to half size and blurs again. The
    /// camera renders to the screen afterwards. The caller owns the result; null without support or shaders,
    /// and for a camera under 4 pixels in either direction.
    /// </summary>
    public static RenderTexture? GenerateBlurBlendColorScreenShot(Camera camera, Color blendColor, float spreadRange)
    {
        if (!SystemInfo.supportsRenderTextures || bc == null || gb == null || sp == null ||
            !bc.isSupported || !gb.isSupported || !sp.isSupported)
            return null;
        int w = camera.pixelWidth, h = camera.pixelHeight;
        // A quarter of a camera under 4 pixels is no picture at all: nothing to blur, as when support is missing.
        if (w / 4 < 1 || h / 4 < 1)
            return null;
        var blend = new Material(bc) { objectFlags = ObjectFlags.DontSave };
        var blur = new Material(gb) { objectFlags = ObjectFlags.DontSave };
        var spread = new Material(sp) { objectFlags = ObjectFlags.DontSave };

        RenderTexture q1 = RenderTexture.TakePooled(w / 4, h / 4, 8);
        RenderTexture q2 = RenderTexture.TakePooled(w / 4, h / 4, 0);
        camera.targetTexture = q1;
        q1.DiscardContents();
        camera.Render();
        camera.targetTexture = null;
        Sample(q1);

        float c = spreadRange / 500f;
        q2.DiscardContents();
        blur.SetVector(Offset, new Vector4(c / q1.width * q1.height, c, 0f, 0f));
        Graphics.Blit(q1, q2, blur, 0);
        Sample(q2);

        q1.DiscardContents();
        blur.SetVector(Offset, new Vector4(spreadRange / -500f / q1.width * q1.height, c, 0f, 0f));
        Graphics.Blit(q2, q1, blur, 0);

        q2.DiscardContents();
        blend.SetColor("_Color", blendColor);
        blend.SetFloat("_NewAlpha", 1f);
        Graphics.Blit(q1, q2, blend, 0);

        RenderTexture h1 = RenderTexture.TakePooled(w / 2, h / 2, 0);
        RenderTexture h2 = RenderTexture.TakePooled(w / 2, h / 2, 0);
        h1.DiscardContents();
        Graphics.Blit(q2, h1, spread, 0);
        RenderTexture.ReturnPooled(q1);
        RenderTexture.ReturnPooled(q2);
        Sample(h1);

        float m = spreadRange / 1000f;
        h2.DiscardContents();
        blur.SetVector(Offset, new Vector4(m / h1.width * h1.height, m, 0f, 0f));
        Graphics.Blit(h1, h2, blur, 0);

        var result = new RenderTexture(h2.width, h2.height, 0) { name = "Blurred screenshot " + h2.width + "x" + h2.height };
        Sample(h2);
        result.DiscardContents();
        blur.SetVector(Offset, new Vector4(spreadRange / -1000f / h1.width * h1.height, m, 0f, 0f));
        Graphics.Blit(h2, result, blur, 0);

        RenderTexture.ReturnPooled(h1);
        RenderTexture.ReturnPooled(h2);
        Sample(result);
        return result;
    }

    private static void Sample(Texture texture)
    {
        texture.filterMode = FilterMode.Bilinear;
        texture.wrapMode = TextureWrapMode.Clamp;
    }
}
