/*
 * Sets light uniforms per mesh, because the choice of near lights depends on where the mesh stands
 * and how large it is. Apply first sends the main light, then bounds the mesh with a world-space
 * sphere, asks SceneLights for the lights nearest to it and uploads their count and arrays. A
 * uniform the program lacks has a negative location and is skipped.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Hands a program that reads the engine's lights the main light and the lights nearest to the mesh being drawn.</summary>
internal static unsafe class RaylibLightUniforms
{
    private static readonly int MainDir = Engine.Shader.PropertyToID("_MainLightDir"), MainColour = Engine.Shader.PropertyToID("_MainLightColor"),
        NearCount = Engine.Shader.PropertyToID("_NearLightCount"), NearPos = Engine.Shader.PropertyToID("_NearLightPos"),
        NearColour = Engine.Shader.PropertyToID("_NearLightColor"), NearCone = Engine.Shader.PropertyToID("_NearLightCone");

    /// <summary>
    /// The program must already be enabled, as uniforms go to whichever one is bound.
    /// </summary>
    public static void Apply(RaylibProgram program, Mesh mesh, in Matrix4x4 model)
    {
        int main = program.Location(MainDir);
        if (main >= 0)
        {
            Vector4 dir = SceneLights.mainDirection, colour = SceneLights.mainColour;
            Rlgl.SetUniform(main, &dir, (int)ShaderUniformDataType.Vec4, 1);
            int c = program.Location(MainColour);
            if (c >= 0)
                Rlgl.SetUniform(c, &colour, (int)ShaderUniformDataType.Vec4, 1);
        }
        int count = program.Location(NearCount);
        if (count < 0)
            return;
        Bounds local = mesh.bounds;
        Vector3 centre = Vector3.Transform(local.center, model);
        // The rows of the matrix are the transformed axes, so the longest is the largest scale.
        // Extents (1, 2, 2) have length 3; scaled by (1, 2, 1) they give radius 6.
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = local.extents.Length() * scale;
        Vector4* position = stackalloc Vector4[SceneLights.MaxNear];
        Vector4* colours = stackalloc Vector4[SceneLights.MaxNear];
        Vector4* cones = stackalloc Vector4[SceneLights.MaxNear];
        int n = SceneLights.Nearest(centre, radius, new Span<Vector4>(position, SceneLights.MaxNear),
            new Span<Vector4>(colours, SceneLights.MaxNear), new Span<Vector4>(cones, SceneLights.MaxNear));
        // Zero is sent as well: uniforms keep their values between draws, so the previous mesh's
        // count would otherwise still apply.
        Rlgl.SetUniform(count, &n, (int)ShaderUniformDataType.Int, 1);
        if (n == 0)
            return;
        int p = program.Location(NearPos), k = program.Location(NearColour), q = program.Location(NearCone);
        // Just the first n entries are sent; later ones keep older values, which the count tells
        // the shader to ignore.
        if (p >= 0)
            Rlgl.SetUniform(p, position, (int)ShaderUniformDataType.Vec4, n);
        if (k >= 0)
            Rlgl.SetUniform(k, colours, (int)ShaderUniformDataType.Vec4, n);
        if (q >= 0)
            Rlgl.SetUniform(q, cones, (int)ShaderUniformDataType.Vec4, n);
    }
}
