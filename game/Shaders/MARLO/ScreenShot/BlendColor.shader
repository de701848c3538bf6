@shader MARLO/ScreenShot/BlendColor
@property _MainTex texture white
@property _Color color 1 1 1 1
@property _NewAlpha float 1

@pass
@fragment
// The picture multiplied by _Color, drawn towards it by its alpha; the result takes _NewAlpha.
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float _NewAlpha;
void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    fragColor = vec4(mix(c, c * _Color.rgb, _Color.a), _NewAlpha);
}
