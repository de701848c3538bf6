@shader MARLO/ImageEffect/WaterWave
@property _MainTex texture white
@property _distanceFactor float 60
@property _timeFactor float -30
@property _totalFactor float 1
@property _waveWidth float 0.3
@property _curWaveDis float 0

@pass
@fragment
// A sine ripple pushes the picture outward from the centre, only within _waveWidth of the ring that
// has travelled _curWaveDis.
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _distanceFactor, _timeFactor, _totalFactor, _waveWidth, _curWaveDis;
void main()
{
    vec2 toCentre = vec2(0.5) - uv;
    toCentre.x *= _MainTex_TexelSize.w / max(_MainTex_TexelSize.z, 1.0);
    float dis = length(toCentre);
    float wave = sin(dis * _distanceFactor + _curWaveDis * _timeFactor) * _totalFactor * 0.01;
    wave *= step(abs(dis - _curWaveDis), _waveWidth);
    vec2 dir = dis > 0.0 ? normalize(toCentre) : vec2(0.0);
    fragColor = texture(_MainTex, uv + dir * wave);
}
