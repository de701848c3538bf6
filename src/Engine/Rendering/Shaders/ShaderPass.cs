namespace Engine.Rendering;

/// <summary>One pass of a shader: its GLSL 330 stages (without the version line) and its render state.</summary>
public sealed class ShaderPass
{
    /// <summary>
    /// The vertex stage used when a pass gives none: it passes the texture coordinate on as <c>uv</c> and the
    /// vertex colour as <c>color</c>.
    /// </summary>
    public const string BlitVertexStage = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 color;
        void main()
        {
            uv = vertexTexCoord;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public ShaderPass(string name, string vertex, string fragment, RenderState state)
    {
        this.name = name;
        this.vertex = vertex;
        this.fragment = fragment;
        this.state = state;
    }

    public string name { get; }
    public string vertex { get; }
    public string fragment { get; }
    public RenderState state { get; }
}
