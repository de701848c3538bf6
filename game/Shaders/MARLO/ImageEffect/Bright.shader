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
// crosses the threshold gets no hard edge. The quarter picture is point-filtered and stretched into a
// square target, so it is filtered here, between its four nearest pixels, to keep rows from doubling.
noperspective in vec2 uv;
flat in vec3 cut;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec2 size = vec2(textureSize(_MainTex, 0));
    vec2 at = uv * size - 0.5;
    vec2 f = fract(at);
    vec2 base = (floor(at) + 0.5) / size;
    vec2 one = 1.0 / size;
    vec3 c = mix(mix(texture(_MainTex, base).rgb, texture(_MainTex, base + vec2(one.x, 0.0)).rgb, f.x),
                 mix(texture(_MainTex, base + vec2(0.0, one.y)).rgb, texture(_MainTex, base + one).rgb, f.x), f.y);
    float luminance = dot(c, vec3(0.299, 0.587, 0.114));
    float kept = smoothstep(cut.x - cut.z, cut.x + cut.z, luminance);
    fragColor = vec4(c * (kept * cut.y), 1.0);
}
