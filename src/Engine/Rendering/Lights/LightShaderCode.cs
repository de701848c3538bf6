namespace Engine.Rendering;

/// <summary>
/// GLSL the engine hands to shaders that ask for it with a line <c>#include "engine/lights"</c>: the main
/// light's and the nearest point and spot lights' uniforms (filled per object by the window's device), the
/// sun's shadow map with its matrix, and two functions, <c>nearLights(p, n)</c> (their diffuse light at a
/// world point with a unit normal) and <c>sunShadow(p, n)</c> (1 in the sun, down to 1 - strength in shadow).
/// </summary>
internal static class LightShaderCode
{
    public const string IncludeLine = "#include \"engine/lights\"";

    /// <summary>The source with the include line replaced by the lights' code.</summary>
    public static string Expand(string source) =>
        source.Contains(IncludeLine, StringComparison.Ordinal) ? source.Replace(IncludeLine, Code, StringComparison.Ordinal) : source;

    private const string Code = """
        uniform vec4 _MainLightDir;
        uniform vec4 _MainLightColor;
        uniform int _NearLightCount;
        uniform vec4 _NearLightPos[4];
        uniform vec4 _NearLightColor[4];
        uniform vec4 _NearLightCone[4];
        uniform sampler2D _ShadowMap;
        uniform mat4 _ShadowMatrix;
        uniform vec4 _ShadowInfo;
        uniform float _ShadowNormalOffset;

        vec3 nearLights(vec3 p, vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= _NearLightCount)
                    break;
                vec3 d = _NearLightPos[i].xyz - p;
                float dist = length(d);
                vec3 l = d / max(dist, 1e-4);
                float f = clamp(1.0 - dist / max(_NearLightPos[i].w, 1e-4), 0.0, 1.0);
                float fade = f * f;
                if (_NearLightColor[i].w > 0.5)
                {
                    float edge = _NearLightCone[i].w;
                    fade *= smoothstep(edge, mix(edge, 1.0, 0.15), dot(-l, _NearLightCone[i].xyz));
                }
                sum += _NearLightColor[i].rgb * (max(dot(n, l), 0.0) * fade);
            }
            return sum;
        }

        // _ShadowInfo: x one texel of the map, y how dark a full shadow is, z the depth bias, w 1 when there is a map.
        float sunShadow(vec3 p, vec3 n)
        {
            if (_ShadowInfo.w < 0.5)
                return 1.0;
            vec4 c = _ShadowMatrix * vec4(p + n * _ShadowNormalOffset, 1.0);
            vec3 s = c.xyz / c.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0)
                return 1.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                    lit += s.z - _ShadowInfo.z <= texture(_ShadowMap, s.xy + vec2(x, y) * _ShadowInfo.x).r ? 1.0 : 0.0;
            }
            // Fade out over the last tenth of the map, so the shadow's far edge does not show as a line.
            float edge = clamp(min(min(s.x, 1.0 - s.x), min(s.y, 1.0 - s.y)) * 10.0, 0.0, 1.0);
            return mix(1.0, mix(1.0 - _ShadowInfo.y, 1.0, lit / 9.0), edge);
        }
        """;
}
