{
  "name": "MARLO/ScreenShot/BlendColor",
  "properties": {
    "_MainTex": { "kind": "texture", "default": "white" },
    "_Color": { "kind": "color", "default": [1, 1, 1, 1] },
    "_NewAlpha": { "kind": "float", "default": 1 }
  },
  "passes": [{
    "fragment": [
      "// The picture multiplied by _Color, drawn towards it by its alpha; the result takes _NewAlpha.",
      "in vec2 uv;",
      "out vec4 fragColor;",
      "uniform sampler2D _MainTex;",
      "uniform vec4 _Color;",
      "uniform float _NewAlpha;",
      "void main()",
      "{",
      "    vec3 c = texture(_MainTex, uv).rgb;",
      "    fragColor = vec4(mix(c, c * _Color.rgb, _Color.a), _NewAlpha);",
      "}"
    ]
  }]
}
