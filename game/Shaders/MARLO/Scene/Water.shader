// A water surface that mirrors the map: "_WaterReflect" holds what the reflection camera saw from below the
// water plane, sampled where this fragment lies on screen and flipped upside down, rippled by moving waves
// and mixed with the water's own colour (more reflection at grazing angles). The distance fog and the
// lightning flash of the world surfaces apply on top.
@shader MARLO/Scene/Water
@property _WaterReflect texture black
@property _Color color 0.05 0.22 0.3 1
@property _ReflectStrength float 0.85
@property _WaveScale float 1.6
@property _WaveSpeed float 1.4
@property _WaveDistort float 0.006
@property _Ambient color 0.7 0.7 0.7 1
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
@keywords LIGHTNING_ON

@pass Water
@blend off
@cull Off
@zWrite true
@zTest LessEqual
@vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
out vec2 uv;
out vec4 color;
out vec3 worldPos;
out vec4 clipPos;
void main()
{
    uv = vertexTexCoord;
    color = vertexColor;
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    clipPos = mvp * vec4(vertexPosition, 1.0);
    gl_Position = clipPos;
}
@fragment
in vec2 uv;
in vec4 color;
in vec3 worldPos;
in vec4 clipPos;
out vec4 fragColor;
uniform sampler2D _WaterReflect;
uniform vec4 _Color;
uniform float _ReflectStrength;
uniform float _WaveScale;
uniform float _WaveSpeed;
uniform float _WaveDistort;
uniform vec3 cameraPosition;
uniform vec4 engineTime;
uniform vec4 _Ambient;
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

// The world surfaces' fog (see MARLO/Scene/World).
float fogAmount(float distance, float height)
{
    float linearFog = clamp((distance - _FogStart) * _FogIncrease, 0.0, 1.0);
    float beyond = max(distance - _FogInfo.x, 0.0);
    float expFog = 1.0 - exp(-beyond * _FogDensity / max(_FogInfo.w, 1e-3));
    float low = clamp((_HeightFogInfo.x - height) / max(_HeightFogInfo.x, 1e-3), 0.0, 1.0);
    expFog = clamp(expFog * (1.0 + low * _HeightFogInfo.y) * _HeightFogInfo.w, 0.0, 1.0);
    return max(linearFog, expFog);
}

void main()
{
    float t = engineTime.x * _WaveSpeed;
    vec2 wave = vec2(sin(worldPos.x * _WaveScale + t) + sin(worldPos.z * _WaveScale * 0.7 - t * 1.3),
                     cos(worldPos.z * _WaveScale + t * 0.8) + cos(worldPos.x * _WaveScale * 1.3 + t));
    vec2 screen = clipPos.xy / max(clipPos.w, 1e-5) * 0.5 + 0.5;
    vec2 mirrored = vec2(screen.x, 1.0 - screen.y) + wave * _WaveDistort;
    vec3 reflected = texture(_WaterReflect, clamp(mirrored, 0.001, 0.999)).rgb;
    vec3 toEye = normalize(cameraPosition - worldPos + vec3(0.0, 1e-4, 0.0));
    float fresnel = mix(0.35, 1.0, pow(1.0 - clamp(abs(toEye.y), 0.0, 1.0), 3.0));
    vec3 water = _Color.rgb * _Ambient.rgb * (1.0 + 0.08 * wave.x);
    vec3 c = mix(water, reflected, clamp(_ReflectStrength * fresnel, 0.0, 1.0));
    float height = worldPos.y;
    vec3 fog = _FogColor1.rgb + _ColorDelta.rgb * clamp(1.0 - (_Color1Y - height) * _ColorYDelta, 0.0, 1.0);
#ifdef LIGHTNING_ON
    c += _LightningColor.rgb * 0.2;
    fog += _LightningColor.rgb * 0.15;
#endif
    c = mix(c, fog, fogAmount(length(worldPos - cameraPosition), height));
    fragColor = vec4(c, 1.0);
}
