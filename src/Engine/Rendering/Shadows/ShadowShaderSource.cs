/*
 * Holds the shader text that SunShadows asks for by Name to build its caster material; Find
 * returns it for that exact name and null otherwise.
 */
namespace Engine.Rendering;

/// <summary>What casters draw into the sun's shadow map with: depth only, both faces.</summary>
internal static class ShadowShaderSource
{
    public const string Name = "Engine/ShadowDepth";

    public static string? Find(string name) => name == Name ? Source : null;

    /// <summary>
    /// The empty fragment stage writes no colour; zWrite with LessEqual keeps the nearest caster's
    /// depth.
    /// </summary>
    private const string Source = """
        {
          "name": "Engine/ShadowDepth",
          "passes": [{
            "blend": "off",
            "cull": "Off",
            "zWrite": true,
            "zTest": "LessEqual",
            "vertex": [
              "in vec3 vertexPosition;",
              "uniform mat4 mvp;",
              "void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }"
            ],
            "fragment": "void main() { }"
          }]
        }
        """;
}
