// A soft additive glow (brightened by _GlowBoost): a round fall-off from the middle of the plane, in "_TintColor" (which the glow
// plane effect sets from the player's distance). It writes no depth, so what lies behind shows through.
@shader MARLO/Scene/Glow
@property _MainTex texture white
@property _TintColor color 1 1 1 0.5
@property _GlowBoost float 2.5

@pass Glow
@blend One One
@cull Off
@zWrite false
@zTest LessEqual
@fragment
in vec2 uv;
in vec4 color;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
uniform float _GlowBoost;
void main()
{
    float r = length(uv - vec2(0.5)) * 2.0;
    float glow = pow(clamp(1.0 - r, 0.0, 1.0), 1.6);
    vec4 c = texture(_MainTex, uv) * _TintColor * color;
    fragColor = vec4(c.rgb * glow * _GlowBoost, 1.0);
}
