/*
 * Holds the shader that SkyPictures.Draw fills the target with. Draw supplies the six-face atlas
 * and the inverse of view times projection with the camera's translation removed, so a pixel's
 * colour depends on its direction alone. The face numbers here must keep the order in which
 * SkyPictures lays out the atlas.
 */
namespace Engine.Rendering;

/// <summary>The sky: each pixel's view direction picks a face of the six-face picture and a place on it.</summary>
internal static class SkyShaderSource
{
    public const string Name = "Engine/Sky";

    public static string? Find(string name) => name == Name ? Source : null;

    /// <summary>
    /// Unprojecting a near and a far point and subtracting gives the view direction, whose largest
    /// component picks the face. Dividing by that component puts f in -1..1, so d needs no
    /// normalizing. For example, d = (0.5, 0, 1) gives face 4, f = (0.5, 0) and local = (0.75,
    /// 0.5); column 1, row 1 then samples at about (0.583, 0.25).
    /// </summary>
    private const string Source = """
        {
          "name": "Engine/Sky",
          "properties": {
            "_MainTex": { "kind": "texture", "default": "white" },
            "_SkyInverse": { "kind": "matrix" }
          },
          "passes": [{
            "blend": "off",
            "fragment": [
              "in vec2 uv;",
              "out vec4 fragColor;",
              "uniform sampler2D _MainTex;",
              "uniform vec4 _MainTex_TexelSize;",
              "uniform mat4 _SkyInverse;",
              "void main()",
              "{",
              "    vec2 ndc = uv * 2.0 - 1.0;",
              "    vec4 a = _SkyInverse * vec4(ndc, -1.0, 1.0);",
              "    vec4 b = _SkyInverse * vec4(ndc, 1.0, 1.0);",
              "    vec3 d = b.xyz / b.w - a.xyz / a.w;",
              "    vec3 m = abs(d);",
              "    vec2 f;",
              "    float face;",
              "    if (m.x >= m.y && m.x >= m.z) { face = d.x > 0.0 ? 0.0 : 1.0; f = vec2(d.x > 0.0 ? -d.z : d.z, d.y) / m.x; }",
              "    else if (m.y >= m.z) { face = d.y > 0.0 ? 2.0 : 3.0; f = vec2(d.x, d.y > 0.0 ? -d.z : d.z) / m.y; }",
              "    else { face = d.z > 0.0 ? 4.0 : 5.0; f = vec2(d.z > 0.0 ? d.x : -d.x, d.y) / m.z; }",
              "    // Half a texel in from the face's edges, so filtering does not reach the next face.",
              "    vec2 inset = 1.5 * _MainTex_TexelSize.xy * vec2(3.0, 2.0);",
              "    vec2 local = clamp(f * 0.5 + 0.5, inset, 1.0 - inset);",
              "    float column = mod(face, 3.0), row = floor(face / 3.0);",
              "    // Row 0 of faces is the picture's top half; v counts from the bottom.",
              "    vec2 at = vec2((column + local.x) / 3.0, ((1.0 - row) + local.y) / 2.0);",
              "    fragColor = vec4(texture(_MainTex, at).rgb, 1.0);",
              "}"
            ]
          }]
        }
        """;
}
