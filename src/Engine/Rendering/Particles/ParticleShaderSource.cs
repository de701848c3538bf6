namespace Engine.Rendering;

/// <summary>
/// The shader particles and world sprites draw with: the texture times the vertex colour times "_Color",
/// depth-tested without writing depth, both faces, blended by the int properties "_SrcBlend" and "_DstBlend"
/// (alpha blending by default; One, One adds).
/// </summary>
internal static class ParticleShaderSource
{
    public const string Name = "Engine/Particle";

    public static string? Find(string name) => name == Name ? Source : null;

    private const string Source = """
        {
          "name": "Engine/Particle",
          "properties": {
            "_MainTex": { "kind": "texture", "default": "white" },
            "_Color": { "kind": "color", "default": [1, 1, 1, 1] },
            "_SrcBlend": { "kind": "int", "default": 5 },
            "_DstBlend": { "kind": "int", "default": 10 }
          },
          "passes": [{
            "blend": ["[_SrcBlend]", "[_DstBlend]"],
            "cull": "Off",
            "zWrite": false,
            "zTest": "LessEqual",
            "fragment": [
              "in vec2 uv;",
              "in vec4 color;",
              "out vec4 fragColor;",
              "uniform sampler2D _MainTex;",
              "uniform vec4 _Color;",
              "void main()",
              "{",
              "    vec4 c = texture(_MainTex, uv) * color * _Color;",
              "    if (c.a <= 0.002) discard;",
              "    fragColor = c;",
              "}"
            ]
          }]
        }
        """;
}
