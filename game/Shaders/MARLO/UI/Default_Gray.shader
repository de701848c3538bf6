@shader MARLO/UI/Default_Gray
@property _MainTex texture white
@property _Color color 1 1 1 1

@pass
@blend SrcAlpha OneMinusSrcAlpha
@fragment
// The UI picture in grey: its luminance in all three channels, alpha kept.
in vec2 uv;
in vec4 color;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec4 c = texture(_MainTex, uv) * color * _Color;
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    fragColor = vec4(vec3(grey), c.a);
}
