// The lit surface of the map's props: ambient and sun light from the scene's light manager, a soft
// specular, distance and height fog whose colour blends with height, and the lightning flash under
// LIGHTNING_ON. The light and fog values are globals; the defaults below stand in where no manager runs.
// The engine's point and spot lights and the sun's shadow come on top, through "engine/lights".
// Both faces are drawn: the water's reflection camera is mirrored, which turns every triangle's winding.
@shader MARLO/Scene/World
@property _MainTex texture white
@property _Color color 1 1 1 1
@property _Gloss float 24
@property _SpecularStrength float 0.25
@property _Ambient color 0.7 0.7 0.7 1
@property _ObjDiffuse color 0.7 0.7 0.7 1
@property _ObjSpecular color 0.7 0.7 0.7 1
@property _SunDir vector 1 0 -1 0
@property _FogStart float 12
@property _FogIncrease float 0
@property _FogColor1 color 0 0.8 1 1
@property _ColorDelta color 0.6 0 -0.3 0
@property _Color1Y float 20
@property _ColorYDelta float 0.1
@property _FogDensity float 0.349
@property _FogInfo vector 0 400 0 30
@property _HeightFogInfo vector 25 0.5 0.003 1
@property _LightningColor color 0 0 0 0
@property _LightningDir vector 0 0.44721 0.89443 0
@keywords LIGHTNING_ON

@pass Lit
@blend off
@cull Off
@zWrite true
@zTest LessEqual
@vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec2 uv;
out vec4 color;
out vec3 worldPos;
out vec3 worldNormal;
void main()
{
    uv = vertexTexCoord;
    color = vertexColor;
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
in vec2 uv;
in vec4 color;
in vec3 worldPos;
in vec3 worldNormal;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _Gloss;
uniform float _SpecularStrength;
uniform vec3 cameraPosition;
uniform vec4 _Ambient;
uniform vec4 _ObjDiffuse;
uniform vec4 _ObjSpecular;
uniform vec4 _SunDir;
uniform float _FogStart;
uniform float _FogIncrease;
uniform vec4 _FogColor1;
uniform vec4 _ColorDelta;
uniform float _Color1Y;
uniform float _ColorYDelta;
uniform float _FogDensity;
uniform vec4 _FogInfo;
uniform vec4 _HeightFogInfo;
uniform vec4 _LightningColor;
uniform vec4 _LightningDir;
// The engine's point and spot lights and the sun's shadow, on top of the globals above.
#include "engine/lights"

vec3 safeNormalize(vec3 v, vec3 fallback) { float l = length(v); return l > 1e-5 ? v / l : fallback; }

// Linear fog (_FogStart, _FogIncrease: zero while the manager's linear fog is off), then exponential
// distance fog (_FogInfo.x where it starts, _FogInfo.w the distance over which _FogDensity applies),
// thicker below the height _HeightFogInfo.x by up to _HeightFogInfo.y, scaled by _HeightFogInfo.w.
float fogAmount(float distance, float height)
{
    float linearFog = clamp((distance - _FogStart) * _FogIncrease, 0.0, 1.0);
    float beyond = max(distance - _FogInfo.x, 0.0);
    float expFog = 1.0 - exp(-beyond * _FogDensity / max(_FogInfo.w, 1e-3));
    float low = clamp((_HeightFogInfo.x - height) / max(_HeightFogInfo.x, 1e-3), 0.0, 1.0);
    expFog = clamp(expFog * (1.0 + low * _HeightFogInfo.y) * _HeightFogInfo.w, 0.0, 1.0);
    return max(linearFog, expFog);
}

// _FogColor1 low down, _FogColor1 + _ColorDelta from the height _Color1Y up, blended over 1 / _ColorYDelta.
vec3 fogColour(float height)
{
    float t = clamp(1.0 - (_Color1Y - height) * _ColorYDelta, 0.0, 1.0);
    return _FogColor1.rgb + _ColorDelta.rgb * t;
}

void main()
{
    vec4 albedo = texture(_MainTex, uv) * _Color * color;
    vec3 n = safeNormalize(worldNormal, vec3(0.0, 1.0, 0.0));
    vec3 toLight = safeNormalize(-_SunDir.xyz, vec3(0.0, 1.0, 0.0));
    vec3 toEye = safeNormalize(cameraPosition - worldPos, n);
    float lambert = max(dot(n, toLight), 0.0) * sunShadow(worldPos, n);
    float spec = lambert > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), _Gloss) : 0.0;
    vec3 c = albedo.rgb * (_Ambient.rgb + _ObjDiffuse.rgb * lambert + nearLights(worldPos, n)) + _ObjSpecular.rgb * spec * _SpecularStrength;
    vec3 fog = fogColour(worldPos.y);
#ifdef LIGHTNING_ON
    vec3 flash = _LightningColor.rgb * max(dot(n, safeNormalize(_LightningDir.xyz, vec3(0.0, 1.0, 0.0))), 0.0);
    c += albedo.rgb * flash;
    fog += _LightningColor.rgb * 0.15;
#endif
    c = mix(c, fog, fogAmount(length(worldPos - cameraPosition), worldPos.y));
    fragColor = vec4(c, albedo.a);
}
