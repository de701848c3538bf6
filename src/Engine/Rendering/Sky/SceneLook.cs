using System.Numerics;

namespace Engine;

/// <summary>
/// How the scene looks beyond its lights: the ambient light and the fog of the engine's own lit shader, the
/// sky drawn by cameras that clear to a sky, and the sun's shadow detail. The game's own shaders keep their
/// global values (the scene light manager's); the ambient and fog here reach them only when they read the
/// "_LookAmbient", "_LookFog" and "_LookFogColor" globals. A <see cref="SceneLookSettings"/> in a scene sets these.
/// </summary>
public static class SceneLook
{
    private static readonly int AmbientId = Shader.PropertyToID("_LookAmbient"), FogId = Shader.PropertyToID("_LookFog"),
        FogColourId = Shader.PropertyToID("_LookFogColor");

    /// <summary>When set, the lit shader's ambient light; otherwise it takes the global "_Ambient".</summary>
    public static bool ambientSet { get; set; }
    public static Color ambient { get; set; } = new(0.4f, 0.42f, 0.48f, 1f);

    /// <summary>Linear fog from <see cref="fogStart"/> to <see cref="fogEnd"/> metres from the camera, in the lit shader.</summary>
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.6f, 0.7f, 0.8f, 1f);
    public static float fogStart { get; set; } = 20f;
    public static float fogEnd { get; set; } = 120f;

    /// <summary>The sky of cameras that clear to a sky; null keeps their colour gradient.</summary>
    public static SkyPictures? sky { get; set; }

    public static ShadowDetail shadows { get; set; } = ShadowDetail.Medium;
    /// <summary>Metres from the camera the shadow covers; 0 takes the detail's own distance.</summary>
    public static float shadowDistance { get; set; }
    /// <summary>How dark a full shadow is: 0 none, 1 no sun light at all.</summary>
    public static float shadowStrength { get; set; } = 0.7f;

    /// <summary>Hands the ambient and fog to the shaders as globals; once a frame, before the cameras.</summary>
    internal static void Apply()
    {
        Color a = ambient;
        Shader.SetGlobalVector(AmbientId, new Vector4(a.r, a.g, a.b, ambientSet ? 1f : 0f));
        float span = MathF.Max(fogEnd - fogStart, 1e-3f);
        Shader.SetGlobalVector(FogId, new Vector4(fogStart, 1f / span, 0f, fog ? 1f : 0f));
        Shader.SetGlobalColor(FogColourId, fogColor);
    }

    internal static void Reset()
    {
        ambientSet = false;
        ambient = new Color(0.4f, 0.42f, 0.48f, 1f);
        fog = false;
        fogColor = new Color(0.6f, 0.7f, 0.8f, 1f);
        fogStart = 20f;
        fogEnd = 120f;
        sky = null;
        shadows = ShadowDetail.Medium;
        shadowDistance = 0f;
        shadowStrength = 0.7f;
    }
}
