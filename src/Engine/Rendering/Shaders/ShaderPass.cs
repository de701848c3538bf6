namespace Engine.Rendering;

/// <summary>
/// One pass of a shader: its GLSL 330 stages (without the version line) and its render state, once for
/// quads and blits and once for meshes, which are depth-tested and write depth unless the file says otherwise.
/// </summary>
public sealed class ShaderPass
{
    /// <summary>
    /// The vertex stage used when a pass gives none, for meshes, quads and blits alike: the texture
    /// coordinate as <c>uv</c>, the vertex colour as <c>color</c>, and the world position and normal as
    /// <c>worldPos</c> and <c>worldNormal</c> (quads and blits are drawn with an identity model matrix and
    /// no normal).
    /// </summary>
    public const string DefaultVertexStage = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec4 color;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            uv = vertexTexCoord;
            color = vertexColor;
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public ShaderPass(string name, string vertex, string fragment, RenderState state, RenderState? meshState = null)
    {
        this.name = name;
        this.vertex = vertex;
        this.fragment = fragment;
        this.state = state;
        this.meshState = meshState ?? state;
    }

    public string name { get; }
    public string vertex { get; }
    public string fragment { get; }

    /// <summary>The state of quads and blits drawn through this pass.</summary>
    public RenderState state { get; }

    /// <summary>The state of meshes drawn through this pass.</summary>
    public RenderState meshState { get; }
}
