{
  "name": "MARLO/ImageEffect/Blur",
  "properties": {
    "_MainTex": { "kind": "texture", "default": "white" },
    "_Offset": { "kind": "vector", "default": [0, 0, 0, 0] }
  },
  "passes": [{
    "fragment": [
      "// Seven binomial taps along one diagonal: the step between taps is _Offset.xy.",
      "in vec2 uv;",
      "out vec4 fragColor;",
      "uniform sampler2D _MainTex;",
      "uniform vec4 _Offset;",
      "const float weights[4] = float[4](20.0 / 64.0, 15.0 / 64.0, 6.0 / 64.0, 1.0 / 64.0);",
      "void main()",
      "{",
      "    vec4 c = texture(_MainTex, uv) * weights[0];",
      "    for (int k = 1; k < 4; k++)",
      "    {",
      "        vec2 o = _Offset.xy * float(k);",
      "        c += (texture(_MainTex, uv + o) + texture(_MainTex, uv - o)) * weights[k];",
      "    }",
      "    fragColor = c;",
      "}"
    ]
  }]
}
