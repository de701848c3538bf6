@shader MARLO/ImageEffect/MobileBloom
@property _MainTex texture white
@property _Bloom texture black
@property _ColorMix color 1 1 1 1
@property _Parameter vector 0.0625 0 0 0.5

@pass copy
@fragment
in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex;
void main() { fragColor = texture(_MainTex, uv); }

@pass bright
@fragment
// What is brighter than _Parameter.w, in four taps around the pixel (a quarter-size downsample).
in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex; uniform vec4 _MainTex_TexelSize; uniform vec4 _Parameter;
void main() {
    vec2 o = _MainTex_TexelSize.xy;
    vec4 c = (texture(_MainTex, uv + o) + texture(_MainTex, uv - o) + texture(_MainTex, uv + vec2(o.x, -o.y)) + texture(_MainTex, uv + vec2(-o.x, o.y))) * 0.25;
    fragColor = vec4(max(c.rgb - vec3(_Parameter.w), 0.0), 1.0);
}

@pass blur horizontal
@fragment
in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex; uniform vec4 _MainTex_TexelSize;
void main() {
    vec2 o = vec2(_MainTex_TexelSize.x * 1.5, 0.0);
    fragColor = texture(_MainTex, uv) * 0.4 + (texture(_MainTex, uv + o) + texture(_MainTex, uv - o)) * 0.3;
}

@pass blur vertical
@fragment
in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex; uniform vec4 _MainTex_TexelSize;
void main() {
    vec2 o = vec2(0.0, _MainTex_TexelSize.y * 1.5);
    fragColor = texture(_MainTex, uv) * 0.4 + (texture(_MainTex, uv + o) + texture(_MainTex, uv - o)) * 0.3;
}

@pass combine
@fragment
// The picture plus its bloom, drawn towards _ColorMix by _Parameter.x.
in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex; uniform sampler2D _Bloom; uniform vec4 _ColorMix; uniform vec4 _Parameter;
void main() {
    vec3 c = texture(_MainTex, uv).rgb + texture(_Bloom, uv).rgb;
    fragColor = vec4(mix(c, c * _ColorMix.rgb, clamp(_Parameter.x * 4.0, 0.0, 1.0)), 1.0);
}

@pass flash
@fragment
// During a flash everything brighter than _Parameter.w (lowered by the tint) glows, tinted by _ColorMix.
in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex; uniform vec4 _ColorMix; uniform vec4 _Parameter;
void main() {
    vec3 c = texture(_MainTex, uv).rgb;
    fragColor = vec4(max(c - vec3(_Parameter.w), 0.0) * _ColorMix.rgb + _ColorMix.rgb * 0.25, 1.0);
}
