@shader MARLO/ImageEffect/ScreenSpread
@property _MainTex texture white
@property _StartColor color 0 0 0 1
@property _StartWidth float 6.82
@property _StartSpeed float 1.8
@property _Bias float 0.55
@property _EffectImage texture white
@property _EffectIntensity float 1
@property _EffectWidth float 4.5
@property _EffectSpeed float 1.5
@property _EffectBias float 0.5
@property _RadiusScaleX float 4.38
@property _RadiusScaleY float 2.11
@property _Disturb texture gray
@property _DisturbSpeedU float 0.21
@property _DisturvSpeedV float -0.15
@property _DisturbIntensity float 0.03
@property _TimeAdd float 0

@pass
@fragment
// Two rings grow from the centre with the effect time: inside the start ring the picture turns to
// _StartColor; the effect ring behind it shows _EffectImage, its edge wobbling with the _Disturb texture.
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _StartColor;
uniform float _StartWidth, _StartSpeed, _Bias;
uniform sampler2D _EffectImage;
uniform float _EffectIntensity, _EffectWidth, _EffectSpeed, _EffectBias;
uniform float _RadiusScaleX, _RadiusScaleY;
uniform sampler2D _Disturb;
uniform float _DisturbSpeedU, _DisturvSpeedV, _DisturbIntensity;
uniform float _TimeAdd;
void main()
{
    vec2 wobble = (texture(_Disturb, uv + vec2(_DisturbSpeedU, _DisturvSpeedV) * _TimeAdd).rg - 0.5) * _DisturbIntensity;
    vec2 p = (uv - 0.5 + wobble) * vec2(_RadiusScaleX, _RadiusScaleY);
    float d = length(p);
    vec4 c = texture(_MainTex, uv + wobble * step(0.0001, _TimeAdd));
    float start = clamp((_TimeAdd * _StartSpeed - _Bias - d) * _StartWidth, 0.0, 1.0);
    float effect = clamp((_TimeAdd * _EffectSpeed - _EffectBias - d) * _EffectWidth, 0.0, 1.0) * (1.0 - start);
    c.rgb = mix(c.rgb, c.rgb * texture(_EffectImage, uv).rgb * _EffectIntensity, effect);
    c.rgb = mix(c.rgb, _StartColor.rgb, start * _StartColor.a);
    fragColor = vec4(c.rgb, 1.0);
}
