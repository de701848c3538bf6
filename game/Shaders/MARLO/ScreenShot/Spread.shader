@shader MARLO/ScreenShot/Spread
@property _MainTex texture white

@pass
@fragment
// Scales the quarter-size picture up: four bilinear taps half a source texel apart, so the larger
// picture comes out soft rather than blocky.
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
void main()
{
    vec2 o = _MainTex_TexelSize.xy * 0.5;
    vec4 c = texture(_MainTex, uv + o) + texture(_MainTex, uv - o) + texture(_MainTex, uv + vec2(o.x, -o.y)) + texture(_MainTex, uv + vec2(-o.x, o.y));
    fragColor = vec4((c * 0.25).rgb, 1.0);
}
