namespace Engine.Rendering;

/// <summary>The shaders the engine itself brings, in the shader file format.</summary>
internal static class BuiltinShaders
{
    /// <summary>The UI's own shader: the texture times the vertex colour times "_Color", alpha blended.</summary>
    public const string UIName = "Engine/UI";

    /// <summary>What a blit without a material draws with: a plain copy of the source.</summary>
    public const string CopyName = "Engine/Copy";

    /// <summary>Vertex colours only, with blending, culling and depth writes taken from int properties.</summary>
    public const string VertexColorName = "Engine/VertexColor";

    /// <summary>
    /// What a mesh draws with when its material has no usable shader: the texture times the vertex colour
    /// times "_Color", lit by the main directional light (else the global sun), the nearest point and spot
    /// lights and the sun's shadow over the ambient, and faded into the fog (see <see cref="SceneLook"/>).
    /// </summary>
    public const string LitName = "Engine/Lit";

    public static string? Source(string name) => name switch
    {
        UIName => UI,
        CopyName => Copy,
        VertexColorName => VertexColor,
        LitName => Lit,
        _ => ParticleShaderSource.Find(name) ?? ShadowShaderSource.Find(name) ?? SkyShaderSource.Find(name),
    };

    private const string UI = """
        {
          "name": "Engine/UI",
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

    private const string Copy = """
        {
          "name": "Engine/Copy",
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

    private const string VertexColor = """
        {
          "name": "Engine/VertexColor",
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

    // Lit per pixel from the interpolated normal: the sun's diffuse light over the ambient, then linear fog
    // by the distance from the camera. Defaults stand in for a scene whose lighting sets no globals.
    private const string Lit = """
        {
          "name": "Engine/Lit",
          "keywords": ["SKINNED"],
          "properties": {
            "_MainTex": { "kind": "texture", "default": "white" },
            "_Color": { "kind": "color", "default": [1, 1, 1, 1] },
            "_Ambient": { "kind": "color", "default": [0.45, 0.45, 0.5, 1] },
            "_ObjDiffuse": { "kind": "color", "default": [0.7, 0.7, 0.7, 1] },
            "_SunDir": { "kind": "vector", "default": [0.4, -1, 0.3, 0] },
            "_FogStart": { "kind": "float", "default": 12 },
            "_FogIncrease": { "kind": "float", "default": 0 },
            "_FogColor1": { "kind": "color", "default": [0.6, 0.8, 0.7, 1] }
          },
          "passes": [{
            "blend": ["SrcAlpha", "OneMinusSrcAlpha"],
            "fragment": [
              "in vec2 uv;",
              "in vec4 color;",
              "in vec3 worldPos;",
              "in vec3 worldNormal;",
              "out vec4 fragColor;",
              "uniform sampler2D _MainTex;",
              "uniform vec4 _Color;",
              "uniform vec4 _Ambient;",
              "uniform vec4 _ObjDiffuse;",
              "uniform vec4 _SunDir;",
              "uniform float _FogStart;",
              "uniform float _FogIncrease;",
              "uniform vec4 _FogColor1;",
              "uniform vec3 cameraPosition;",
              "// Scene lights: a main directional light (else the global sun), the nearest point and spot lights,",
              "// the sun's shadow, and the scene look's ambient and fog where it sets them (else the globals).",
              "#include \"engine/lights\"",
              "uniform vec4 _LookAmbient;",
              "uniform vec4 _LookFog;",
              "uniform vec4 _LookFogColor;",
              "vec3 unitOrUp(vec3 v) { return dot(v, v) > 1e-12 ? normalize(v) : vec3(0.0, 1.0, 0.0); }",
              "void main()",
              "{",
              "    vec4 albedo = texture(_MainTex, uv) * color * _Color;",
              "    vec3 n = unitOrUp(worldNormal);",
              "    bool mainLight = _MainLightDir.w > 0.5;",
              "    vec3 sunDir = mainLight ? _MainLightDir.xyz : _SunDir.xyz;",
              "    vec3 sunColor = mainLight ? _MainLightColor.rgb : _ObjDiffuse.rgb;",
              "    float lambert = max(dot(n, unitOrUp(-sunDir)), 0.0) * sunShadow(worldPos, n);",
              "    vec3 ambient = _LookAmbient.a > 0.5 ? _LookAmbient.rgb : _Ambient.rgb;",
              "    vec3 lit = albedo.rgb * (ambient + sunColor * lambert + nearLights(worldPos, n));",
              "    float fog = _LookFog.w > 0.5",
              "        ? clamp((distance(worldPos, cameraPosition) - _LookFog.x) * _LookFog.y, 0.0, 1.0)",
              "        : clamp((distance(worldPos, cameraPosition) - _FogStart) * _FogIncrease, 0.0, 1.0);",
              "    vec3 fogColor = _LookFog.w > 0.5 ? _LookFogColor.rgb : _FogColor1.rgb;",
              "    fragColor = vec4(clamp(mix(lit, fogColor, fog), 0.0, 1.0), albedo.a);",
              "}"
            ]
          }]
        }
        """;
}
