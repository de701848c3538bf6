@shader MARLO/UI/DefaultETC1_Gray
@property _MainTex texture white
@property _AlphaTex texture white
@property _Color color 1 1 1 1

@pass
@blend SrcAlpha OneMinusSrcAlpha
@fragment
// The grey UI picture for textures that keep their alpha in a second texture's red channel.
in vec2 uv;
in vec4 color;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform sampler2D _AlphaTex;
uniform vec4 _Color;
void main()
{
    vec4 c = vec4(texture(_MainTex, uv).rgb, texture(_AlphaTex, uv).r) * color * _Color;
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    fragColor = vec4(vec3(grey), c.a);
}
