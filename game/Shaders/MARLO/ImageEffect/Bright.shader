{
  "name": "MARLO/ImageEffect/Bright",
  "properties": {
    "_MainTex": { "kind": "texture", "default": "white" },
    "_Threshold": { "kind": "float", "default": 0.75 },
    "_Intensity": { "kind": "float", "default": 1 }
  },
  "passes": [{
    "fragment": [
      "// Keeps the pixels whose luminance exceeds the threshold, scaled by the intensity; the rest turns black.",
      "in vec2 uv;",
      "out vec4 fragColor;",
      "uniform sampler2D _MainTex;",
      "uniform float _Threshold;",
      "uniform float _Intensity;",
      "void main()",
      "{",
      "    vec4 c = texture(_MainTex, uv);",
      "    float luminance = dot(c.rgb, vec3(0.299, 0.587, 0.114));",
      "    fragColor = vec4(c.rgb * step(_Threshold, luminance) * _Intensity, 1.0);",
      "}"
    ]
  }]
}
