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
flat out vec3 cut;
void main()
{
    uv = vertexTexCoord;
    // The knee: a quarter of the threshold on either side of it, over which the glow fades in.
    float knee = max(_Threshold * 0.25, 0.0001);
    cut = vec3(_Threshold, _Intensity, knee);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
// The bright parts of the picture, scaled by the intensity (cut.y), with a soft knee around the threshold
// (cut.x): within cut.z of it the kept share rises smoothly from none to all, so a surface whose brightness
// crosses the threshold gets no hard edge.
noperspective in vec2 uv;
flat in vec3 cut;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec3 c = texture(_MainTex, uv).rgb;
    float luminance = dot(c, vec3(0.299, 0.587, 0.114));
    float kept = smoothstep(cut.x - cut.z, cut.x + cut.z, luminance);
    fragColor = vec4(c * (kept * cut.y), 1.0);
}
