@shader MARLO/ImageEffect/Combine
@property _MainTex texture white
@property _Bloom texture black
@property _Minus float 0
@property _Center vector 0.5 0.5 0 0
@property _Smoothness float 2
@property _Color color 0 0 0 1
@property _Intensity float 1

@pass
@vertex
// Everything that depends only on the properties is worked out here, once per corner, and reaches the
// pixels as flat values: the vignette curve r^_Smoothness (r = distance from _Center, 1 at a corner of a
// centred picture) becomes the cubic through r = 0, 1/3, 2/3 and 1, exact for smoothness 1, 2 and 3, and
// is pre-scaled by _Intensity and the colour's alpha.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _Center;
uniform float _Smoothness;
uniform float _Intensity;
uniform vec4 _Color;
uniform float _Minus;
noperspective out vec2 uv;
noperspective out vec2 fromCentre;
flat out vec4 edgeCurve;
flat out vec4 tint;
void main()
{
    uv = vertexTexCoord;
    fromCentre = (vertexTexCoord - _Center.xy) * 1.4142136;
    float s = max(_Smoothness, 0.001);
    float third = pow(1.0 / 3.0, s), twoThirds = pow(2.0 / 3.0, s);
    vec3 cubic = vec3(9.0 * third - 4.5 * twoThirds + 1.0, -22.5 * third + 18.0 * twoThirds - 4.5, 13.5 * third - 13.5 * twoThirds + 4.5);
    edgeCurve = vec4(cubic * (_Intensity * _Color.a), _Color.a);
    tint = vec4(_Color.rgb, _Minus);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
// The picture plus its glow less _Minus, then tinted towards _Color with the distance from _Center.
noperspective in vec2 uv;
noperspective in vec2 fromCentre;
flat in vec4 edgeCurve;
flat in vec4 tint;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform sampler2D _Bloom;
void main()
{
    vec3 c = texture(_MainTex, uv).rgb + max(texture(_Bloom, uv).rgb - tint.w, 0.0);
    float r = length(fromCentre);
    float edge = clamp(((edgeCurve.z * r + edgeCurve.y) * r + edgeCurve.x) * r, 0.0, edgeCurve.w);
    fragColor = vec4(mix(c, tint.rgb, edge), 1.0);
}
