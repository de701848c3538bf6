namespace Engine.Rendering;

/// <summary>The shaders the engine itself brings, in the shader file format.</summary>
internal static class BuiltinShaders
{
    /// <summary>The UI's own shader: the texture times the vertex colour times "_Color", alpha blended.</summary>
    public const string UIDefaultName = "UI/Default";

    /// <summary>What a blit without a material draws with: a plain copy of the source.</summary>
    public const string BlitCopyName = "Hidden/BlitCopy";

    /// <summary>Vertex colours only, with blending, culling and depth writes taken from int properties.</summary>
    public const string ColoredName = "Hidden/Internal-Colored";

    public static string? Source(string name) => name switch
    {
        UIDefaultName => UIDefault,
        BlitCopyName => BlitCopy,
        ColoredName => Colored,
        _ => null,
    };

    private const string UIDefault = """
        {
          "name": "UI/Default",
          "properties": {
            "_MainTex": { "kind": "texture", "default": "white" },
            "_Color": { "kind": "color", "default": [1, 1, 1, 1] }
          },
          "passes": [{
            "blend": ["SrcAlpha", "OneMinusSrcAlpha"],
            "fragment": [
              "in vec2 uv;",
              "in vec4 color;",
              "out vec4 fragColor;",
              "uniform sampler2D _MainTex;",
              "uniform vec4 _Color;",
              "void main() { fragColor = texture(_MainTex, uv) * color * _Color; }"
            ]
          }]
        }
        """;

    private const string BlitCopy = """
        {
          "name": "Hidden/BlitCopy",
          "properties": { "_MainTex": { "kind": "texture", "default": "white" } },
          "passes": [{
            "fragment": [
              "in vec2 uv;",
              "out vec4 fragColor;",
              "uniform sampler2D _MainTex;",
              "void main() { fragColor = texture(_MainTex, uv); }"
            ]
          }]
        }
        """;

    private const string Colored = """
        {
          "name": "Hidden/Internal-Colored",
          "properties": {
            "_Color": { "kind": "color", "default": [1, 1, 1, 1] },
            "_SrcBlend": { "kind": "int", "default": 5 },
            "_DstBlend": { "kind": "int", "default": 10 },
            "_Cull": { "kind": "int", "default": 0 },
            "_ZWrite": { "kind": "int", "default": 0 }
          },
          "passes": [{
            "blend": ["[_SrcBlend]", "[_DstBlend]"],
            "cull": "[_Cull]",
            "zWrite": "[_ZWrite]",
            "fragment": [
              "in vec4 color;",
              "out vec4 fragColor;",
              "uniform vec4 _Color;",
              "void main() { fragColor = color * _Color; }"
            ]
          }]
        }
        """;
}
