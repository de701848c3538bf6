@shader MARLO/ImageEffect/Downsample
@property _MainTex texture white
@property _Offset vector 0 0 0 0

@pass
@vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _Offset;
noperspective out vec2 uv;
flat out vec2 tapStep;
void main()
{
    uv = vertexTexCoord;
    tapStep = _Offset.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
// The average of four samples one offset away on both diagonals.
noperspective in vec2 uv;
flat in vec2 tapStep;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec2 rising = tapStep, falling = vec2(tapStep.x, -tapStep.y);
    fragColor = (texture(_MainTex, uv + rising) + texture(_MainTex, uv - rising)
        + texture(_MainTex, uv + falling) + texture(_MainTex, uv - falling)) * 0.25;
}
