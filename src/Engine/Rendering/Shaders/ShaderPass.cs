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
    /// no normal). With <see cref="SkinnedKeyword"/> defined it also bends the vertex by its joints first.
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
        """ + SkinningDeclarations + """

        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec4 normal = vec4(vertexNormal, 0.0);
        """ + SkinningStep + """

            uv = vertexTexCoord;
            color = vertexColor;
            worldPos = (matModel * position).xyz;
            worldNormal = (matNormal * normal).xyz;
            gl_Position = mvp * position;
        }
        """;

    /// <summary>
    /// The keyword of a shader's skinning variant: declared by a shader whose passes use the default vertex
    /// stage, it lets jointed meshes draw with that shader (the device defines it for them alone).
    /// </summary>
    public const string SkinnedKeyword = "SKINNED";

    /// <summary>Most joints a skinned draw passes; the size of the stage's joint matrix array.</summary>
    public const int MaxSkinJoints = 64;

    // Four joints and weights per vertex; the joint matrices take the mesh into the model space of the draw and
    // are kept as the engine keeps matrices (for row vectors), so the vertex multiplies from the left.
    private const string SkinningDeclarations = """

        #ifdef SKINNED
        layout(location = 6) in vec4 vertexJoints;
        layout(location = 7) in vec4 vertexJointWeights;
        uniform mat4 jointMatrices[64];
        #endif
        """;

    private const string SkinningStep = """

        #ifdef SKINNED
            mat4 skin = vertexJointWeights.x * jointMatrices[int(vertexJoints.x)]
                      + vertexJointWeights.y * jointMatrices[int(vertexJoints.y)]
                      + vertexJointWeights.z * jointMatrices[int(vertexJoints.z)]
                      + vertexJointWeights.w * jointMatrices[int(vertexJoints.w)];
            position = position * skin;
            normal = normal * skin;
        #endif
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
