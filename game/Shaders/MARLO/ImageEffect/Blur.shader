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
    tapStep = _Offset.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
// Five taps along one diagonal, one step (_Offset.xy, about two pixels of the quarter picture) apart, weighted
// as a Gaussian of variance 1.5 steps squared: taps further apart than the bilinear footprint skip pixels
// and leave stripes on edges along the diagonal.
noperspective in vec2 uv;
flat in vec2 tapStep;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec2 two = tapStep * 2.0;
    fragColor = texture(_MainTex, uv) * 0.3377
        + (texture(_MainTex, uv + tapStep) + texture(_MainTex, uv - tapStep)) * 0.2420
        + (texture(_MainTex, uv + two) + texture(_MainTex, uv - two)) * 0.0890;
}
