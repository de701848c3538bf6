// A picture laid over the whole view behind the UI, such as a blurred screenshot under a dialog: "_MainTex"
// is sampled where each fragment lies on screen, so any mesh that covers the view shows the picture
// unstretched; it draws over everything already drawn and writes no depth.
@shader MARLO/Scene/Backdrop
@property _MainTex texture black
@property _Color color 1 1 1 1

@pass Backdrop
@blend off
@cull Off
@zWrite false
@zTest Always
@vertex
in vec3 vertexPosition;
uniform mat4 mvp;
out vec4 clipPos;
void main()
{
    clipPos = mvp * vec4(vertexPosition, 1.0);
    gl_Position = clipPos;
}
@fragment
in vec4 clipPos;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main()
{
    vec2 screen = clipPos.xy / max(clipPos.w, 1e-5) * 0.5 + 0.5;
    fragColor = vec4(texture(_MainTex, screen).rgb * _Color.rgb, 1.0);
}
