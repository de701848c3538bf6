/*
 * Takes a snapshot of the global shader values and lights surface points with it on the CPU.
 * FromGlobals fills the struct, and Shade then works from those copies alone, so a global changed
 * afterwards shows only once FromGlobals runs again. MeshProjector calls Shade once per vertex,
 * with world-space normals and the distance to the eye.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The world lighting meshes are drawn with, read from the global shader values the scene's lighting
/// sets: ambient and object diffuse colours with their intensities, the sun direction, and linear fog.
/// Values nobody set fall back to a plain daylight.
/// </summary>
internal struct MeshLighting
{
    private static readonly int Ambient = Shader.PropertyToID("_Ambient");
    private static readonly int AmbientIntensity = Shader.PropertyToID("_AmbientIntensity");
    private static readonly int ObjDiffuse = Shader.PropertyToID("_ObjDiffuse");
    private static readonly int ObjDiffuseIntensity = Shader.PropertyToID("_ObjDiffuseIntensity");
    private static readonly int SunDir = Shader.PropertyToID("_SunDir");
    private static readonly int FogEnable = Shader.PropertyToID("_FogEnable");
    private static readonly int FogStart = Shader.PropertyToID("_FogStart");
    private static readonly int FogEnd = Shader.PropertyToID("_FogEnd");
    private static readonly int FogColor = Shader.PropertyToID("_FogColor1");

    public Vector3 ambient;
    public Vector3 diffuse;
    /// <summary>Towards the light, normalised.</summary>
    public Vector3 toLight;
    public bool fog;
    public float fogStart, fogEnd;
    public Vector3 fogColor;

    public static MeshLighting FromGlobals()
    {
        var l = new MeshLighting
        {
            ambient = Rgb(Ambient, new Vector4(0.45f, 0.45f, 0.5f, 1f)) * Float(AmbientIntensity, 1f),
            diffuse = Rgb(ObjDiffuse, new Vector4(0.7f, 0.7f, 0.7f, 1f)) * Float(ObjDiffuseIntensity, 1f),
            fog = Float(FogEnable, 0f) > 0.5f,
            fogStart = Float(FogStart, 12f),
            fogEnd = Float(FogEnd, 50f),
            fogColor = Rgb(FogColor, new Vector4(0.6f, 0.8f, 0.7f, 1f)),
        };
        Vector3 sun = Shader.globals.TryGetValue(SunDir, out ShaderValue s) ? new Vector3(s.vector.X, s.vector.Y, s.vector.Z) : new Vector3(0.4f, -1f, 0.3f);
        // The global points the way the light travels, so it is negated: the default (0.4, -1,
        // 0.3) gives a light from above. Normalising a zero vector would give NaN, hence straight
        // up instead.
        l.toLight = sun == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(-sun);
        return l;
    }

    /// <summary>The lit colour of a surface point.</summary>
    public readonly Vector3 Shade(Vector3 albedo, Vector3 normal, float distance)
    {
        // Needs a unit normal; surfaces facing away get 0 and keep only the ambient part.
        float lambert = MathF.Max(0f, Vector3.Dot(normal, toLight));
        Vector3 c = albedo * (ambient + diffuse * lambert);
        // An empty or reversed range skips fog, which also avoids dividing by zero. With 12 to 50,
        // a distance of 31 gives 19 / 38 = 0.5, half fog.
        if (fog && fogEnd > fogStart)
            c = Vector3.Lerp(c, fogColor, Math.Clamp((distance - fogStart) / (fogEnd - fogStart), 0f, 1f));
        // MeshProjector scales this to bytes, where a channel above 1 would not fit.
        return Vector3.Clamp(c, Vector3.Zero, Vector3.One);
    }

    private static Vector3 Rgb(int id, Vector4 fallback)
    {
        Vector4 v = Shader.globals.TryGetValue(id, out ShaderValue s) ? s.vector : fallback;
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// The fallback applies only when the id is absent; a stored 0 counts as set.
    /// </summary>
    private static float Float(int id, float fallback) => Shader.globals.TryGetValue(id, out ShaderValue s) ? s.vector.X : fallback;
}
