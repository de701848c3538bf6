{
  "name": "MARLO/ImageEffect/Combine",
  "properties": {
    "_MainTex": { "kind": "texture", "default": "white" },
    "_Bloom": { "kind": "texture", "default": "black" },
    "_Minus": { "kind": "float", "default": 0 },
    "_Center": { "kind": "vector", "default": [0.5, 0.5, 0, 0] },
    "_Smoothness": { "kind": "float", "default": 2 },
    "_Color": { "kind": "color", "default": [0, 0, 0, 1] },
    "_Intensity": { "kind": "float", "default": 1 }
  },
  "passes": [{
    "fragment": [
      "// The picture plus its glow less _Minus, then tinted towards _Color with the distance from _Center.",
      "in vec2 uv;",
      "out vec4 fragColor;",
      "uniform sampler2D _MainTex;",
      "uniform sampler2D _Bloom;",
      "uniform float _Minus;",
      "uniform vec4 _Center;",
      "uniform float _Smoothness;",
      "uniform vec4 _Color;",
      "uniform float _Intensity;",
      "void main()",
      "{",
      "    vec4 c = texture(_MainTex, uv);",
      "    c.rgb += max(texture(_Bloom, uv).rgb - vec3(_Minus), 0.0);",
      "    float edge = clamp(pow(distance(uv, _Center.xy) * 1.4142136, max(_Smoothness, 0.001)) * _Intensity, 0.0, 1.0);",
      "    c.rgb = mix(c.rgb, _Color.rgb, edge * _Color.a);",
      "    fragColor = vec4(c.rgb, 1.0);",
      "}"
    ]
  }]
}
