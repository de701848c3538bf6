{
  "name": "MARLO/ImageEffect/Downsample",
  "properties": {
    "_MainTex": { "kind": "texture", "default": "white" },
    "_Offset": { "kind": "vector", "default": [0, 0, 0, 0] }
  },
  "passes": [{
    "fragment": [
      "// The average of four samples one offset away on both diagonals.",
      "in vec2 uv;",
      "out vec4 fragColor;",
      "uniform sampler2D _MainTex;",
      "uniform vec4 _Offset;",
      "void main()",
      "{",
      "    vec2 o = _Offset.xy;",
      "    vec4 c = texture(_MainTex, uv + o);",
      "    c += texture(_MainTex, uv - o);",
      "    c += texture(_MainTex, uv + vec2(o.x, -o.y));",
      "    c += texture(_MainTex, uv + vec2(-o.x, o.y));",
      "    fragColor = c * 0.25;",
      "}"
    ]
  }]
}
