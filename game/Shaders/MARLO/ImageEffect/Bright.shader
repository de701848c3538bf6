@shader MARLO/ImageEffect/Bright
@property _MainTex texture white
@property _Threshold float 0.75
@property _Intensity float 1

@pass
@vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform float _Threshold;
uniform float _Intensity;
noperspective out vec2 uv;
flat out vec2 cut;
void main()
{
    uv = vertexTexCoord;
    cut = vec2(_Threshold, _Intensity);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
// Keeps the pixels whose luminance exceeds the threshold (cut.x), scaled by the intensity (cut.y); the rest turns black.
noperspective in vec2 uv;
flat in vec2 cut;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float luminance = dot(c, vec3(0.299, 0.587, 0.114));
    fragColor = vec4(c * (step(cut.x, luminance) * cut.y), 1.0);
}
