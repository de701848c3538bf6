// A lit plane (with the lightning flash under LIGHTNING_ON) that shows a painted decal: "_DecalTex" is painted in the main camera's viewport coordinates,
// so it is sampled where this fragment lies on screen, and where it is painted (white) it lays _DecalColor over the plane.
@shader MARLO/Scene/Decal
@property _MainTex texture white
@property _Color color 0.8 0.8 0.8 1
@property _DecalTex texture black
@property _DecalColor color 1 0.85 0.3 1
@property _Ambient color 0.7 0.7 0.7 1
@property _ObjDiffuse color 0.7 0.7 0.7 1
@property _SunDir vector 1 0 -1 0
@property _LightningColor color 0 0 0 0
@property _LightningDir vector 0 0.44721 0.89443 0
@keywords LIGHTNING_ON

@pass Decal
@blend off
@cull Off
@zWrite true
@zTest LessEqual
@vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matNormal;
out vec2 uv;
out vec4 color;
out vec3 worldNormal;
out vec4 clipPos;
void main()
{
    uv = vertexTexCoord;
    color = vertexColor;
    worldNormal = mat3(matNormal) * vertexNormal;
    clipPos = mvp * vec4(vertexPosition, 1.0);
    gl_Position = clipPos;
}
@fragment
in vec2 uv;
in vec4 color;
in vec3 worldNormal;
in vec4 clipPos;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform sampler2D _DecalTex;
uniform vec4 _DecalColor;
uniform vec4 _Ambient;
uniform vec4 _ObjDiffuse;
uniform vec4 _SunDir;
uniform vec4 _LightningColor;
uniform vec4 _LightningDir;
void main()
{
    float l = length(worldNormal);
    vec3 n = l > 1e-5 ? worldNormal / l : vec3(0.0, 1.0, 0.0);
    vec3 toLight = length(_SunDir.xyz) > 1e-5 ? normalize(-_SunDir.xyz) : vec3(0.0, 1.0, 0.0);
    vec4 albedo = texture(_MainTex, uv) * _Color * color;
    vec3 c = albedo.rgb * (_Ambient.rgb + _ObjDiffuse.rgb * max(dot(n, toLight), 0.0));
#ifdef LIGHTNING_ON
    c += albedo.rgb * _LightningColor.rgb * max(dot(n, normalize(_LightningDir.xyz + vec3(0.0, 1e-5, 0.0))), 0.0);
#endif
    vec2 screen = clipPos.xy / max(clipPos.w, 1e-5) * 0.5 + 0.5;
    vec4 decal = texture(_DecalTex, screen);
    float ink = decal.r * decal.a; // painted white on clear; the black default has no ink
    fragColor = vec4(mix(c, _DecalColor.rgb, ink * _DecalColor.a), albedo.a);
}
