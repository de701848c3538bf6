@shader MARLO/ImageEffect/Blur
@property _MainTex texture white
@property _Offset vector 0 0 0 0

@pass
@vertex
// The step comes in as a flat value: uniforms read per pixel cost more than interpolating on a software rasteriser.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _Offset;
noperspective out vec2 uv;
flat out vec2 tapStep;
void main()
{
    uv = vertexTexCoord;
    tapStep = _Offset.xy * 1.5;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
// Three equal taps along one diagonal, 1.5 steps (_Offset.xy) apart: the spread of seven binomial taps one
// step apart (variance 1.5 steps squared) at under half the texture reads; the bilinear target fills the gaps.
noperspective in vec2 uv;
flat in vec2 tapStep;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    fragColor = (texture(_MainTex, uv) + texture(_MainTex, uv + tapStep) + texture(_MainTex, uv - tapStep)) * (1.0 / 3.0);
}
