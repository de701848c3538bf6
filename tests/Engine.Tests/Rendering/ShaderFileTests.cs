/*
 * Checks how shader files become Shader objects, without compiling any GLSL on a window.
 * UsePackage writes the given texts into a temporary package, Shader.Find then loads and parses
 * them by name, and the tests inspect properties, passes, render state and the logged errors. Both
 * notations are covered, JSON and the line-based text form, and must lead to the same shader.
 * UsePackage has to run before Find, since it sets the content that Find searches.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ShaderFileTests : ShaderTest
{
    /// <summary>
    /// Has no quotes, backslashes or line breaks, so it can be pasted into a JSON string as it
    /// stands.
    /// </summary>
    private const string Fragment = "in vec2 uv; out vec4 fragColor; uniform sampler2D _MainTex; void main() { fragColor = texture(_MainTex, uv); }";

    [Fact]
    public void AShaderIsFoundByItsNameWithPropertiesPassesAndState()
    {
        // In this raw string only doubled braces insert a value; single braces belong to the JSON.
        // The second pass writes its stages as arrays of lines and takes a blend factor from a
        // property in brackets, so both alternatives are parsed here.
        UsePackage(("Test/Two", $$"""
            {
              "name": "Test/Two",
              // comments are allowed
              "properties": {
                "_Tint": { "kind": "color", "default": [1, 0.5, 0, 1] },
                "_Amount": { "kind": "float", "default": 2.5 },
                "_SrcBlend": { "kind": "int", "default": 5 },
                "_Noise": { "kind": "texture", "default": "black" }
              },
              "keywords": ["GLOW_ON"],
              "passes": [
                { "name": "COPY", "fragment": "{{Fragment}}" },
                { "blend": ["[_SrcBlend]", "OneMinusSrcAlpha"], "cull": "Back", "zWrite": true, "zTest": "LessEqual",
                  "vertex": ["in vec3 vertexPosition;", "uniform mat4 mvp;", "void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }"],
                  "fragment": ["out vec4 fragColor;", "void main() { fragColor = vec4(1.0); }"] }
              ]
            }
            """));

        Shader shader = Shader.Find("Test/Two")!;
        Assert.NotNull(shader);
        // A repeated lookup must return the same object, not parse the file again into a second
        // one.
        Assert.Same(shader, Shader.Find("Test/Two"));
        Assert.True(shader.isSupported);
        Assert.Equal(2, shader.passCount);
        Assert.Equal(["GLOW_ON"], shader.keywords);
        // Properties keep the order in which the file declares them, which is why index 3 below is
        // _Noise.
        Assert.Equal(["_Tint", "_Amount", "_SrcBlend", "_Noise"], Enumerable.Range(0, shader.GetPropertyCount()).Select(shader.GetPropertyName));
        Assert.Equal(ShaderPropertyKind.Texture, shader.GetPropertyType(3));

        // A pass without a vertex stage gets the blit stage; the second keeps its own.
        Assert.Equal(ShaderPass.DefaultVertexStage, shader.passes[0].vertex);
        Assert.Contains("gl_Position = mvp", shader.passes[1].vertex);
        // The first pass names no state at all, so it gets the opaque defaults.
        Assert.Equal(RenderState.Opaque, shader.passes[0].state);

        RenderState second = shader.passes[1].state;
        var material = new Material(shader);
        // The bracketed blend factor is looked up in the material each time it is resolved. The
        // property's default of 5 yields SrcAlpha, and setting the material's value to One changes
        // the result without touching the shader.
        Assert.Equal((int)BlendFactor.SrcAlpha, second.srcBlend.Resolve(material));
        material.SetInt("_SrcBlend", (int)BlendFactor.One);
        Assert.Equal((int)BlendFactor.One, second.srcBlend.Resolve(material));
        // A factor written by name is a constant, so the material's _SrcBlend has no effect on it.
        Assert.Equal((int)BlendFactor.OneMinusSrcAlpha, second.dstBlend.Resolve(material));
        // Booleans are stored as numbers, so zWrite true reads back as 1.
        Assert.Equal((CullMode.Back, 1, CompareFunction.LessEqual),
            ((CullMode)second.cull.constant, second.zWrite.constant, (CompareFunction)second.zTest.constant));
        Assert.Empty(Errors);
    }

    [Fact]
    public void AMissingShaderIsNullAndTheBuiltInOnesAreAlwaysThere()
    {
        UsePackage();
        Assert.Null(Shader.Find("MARLO/Nothing/Here"));
        // A name that climbs out of the shader folder is treated as not found. Like any missing
        // name it gives null and logs nothing, as the empty error list below confirms.
        Assert.Null(Shader.Find("../outside"));
        foreach (string name in new[] { "Engine/UI", "Engine/Copy", "Engine/VertexColor", "Engine/Lit" })
            Assert.True(Shader.Find(name)?.isSupported, name);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("android")]
    public void TheGamesShadersAreFoundInItsPackageFolderAndArchive(string platform)
    {
        // The platform is the only thing that differs between the two runs; the expected shaders
        // are the same for both.
        UseGamePackage(platform);
        string[] names =
        [
            "MARLO/ImageEffect/Downsample", "MARLO/ImageEffect/Blur", "MARLO/ImageEffect/Bright", "MARLO/ImageEffect/Combine",
            "MARLO/UI/Default_Gray", "MARLO/UI/DefaultETC1_Gray",
        ];
        foreach (string name in names)
            Assert.True(Shader.Find(name)?.isSupported, name);
        Assert.True(new Material(Shader.Find("MARLO/ImageEffect/Combine")!).HasProperty("_Bloom"));
        Assert.Empty(Errors);
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        { "missing name", """{ "passes": [{ "fragment": "void main() {}" }] }""", "missing \"name\"" },
        { "unknown kind", """{ "name": "Bad/Shader", "properties": { "_Glow": { "kind": "colour" } }, "passes": [{ "fragment": "x" }] }""",
          "property _Glow has the unknown kind \"colour\"" },
        { "no passes", """{ "name": "Bad/Shader", "passes": [] }""", "missing \"passes\"" },
        { "pass without fragment", """{ "name": "Bad/Shader", "passes": [{ "vertex": "x" }] }""", "pass 0 has no \"fragment\" source" },
        { "wrong default", """{ "name": "Bad/Shader", "properties": { "_V": { "kind": "vector", "default": [1, 2] } }, "passes": [{ "fragment": "x" }] }""",
          "property _V: the default must be 4 numbers" },
        { "state names a missing property", """{ "name": "Bad/Shader", "passes": [{ "cull": "[_Cull]", "fragment": "x" }] }""",
          "\"cull\" names _Cull, which is not a float or int property" },
        { "unknown blend factor", """{ "name": "Bad/Shader", "passes": [{ "blend": ["SrcAlpha", "Half"], "fragment": "x" }] }""",
          "\"blend\" cannot be Half" },
        { "another name", """{ "name": "Other/Shader", "passes": [{ "fragment": "x" }] }""", "declares the name \"Other/Shader\", not \"Bad/Shader\"" },
        { "not JSON", "name: Bad/Shader", "not JSON" },
        { "text: header before the name", "@property _A float 1\n@shader Bad/Shader\n@fragment\nx", "line 1: the first header line is @shader NAME" },
        { "text: unknown header line", "// about\n@shader Bad/Shader\n@colour red\n@fragment\nx", "line 3: unknown header line @colour" },
        { "text: GLSL outside a stage", "@shader Bad/Shader\n@pass\nvoid main() {}", "line 3: GLSL outside a stage" },
        { "text: one blend factor", "@shader Bad/Shader\n@pass\n@blend SrcAlpha\n@fragment\nx", "line 3: @blend off, or @blend SOURCE DESTINATION" },
        { "text: the shared checks", "@shader Bad/Shader\n@property _Glow colour\n@fragment\nx", "property _Glow has the unknown kind \"colour\"" },
        { "text: no fragment", "@shader Bad/Shader\n@pass\n@vertex\nx", "pass 0 has no \"fragment\" source" },
    };

    [Fact]
    public void TheTextFormDescribesTheSameShaderAsTheJsonForm()
    {
        // Must stay equivalent to the text version below in everything but the name. Both hold a
        // GLSL comment and preprocessor lines inside a stage, which the text reader has to keep as
        // source and not take for its own comments or headers.
        const string json = """
            {
              "name": "Test/Json",
              "properties": { "_Tint": { "kind": "color", "default": [1, 0.5, 0, 1] }, "_SrcBlend": { "kind": "int", "default": 5 } },
              "keywords": ["GLOW_ON", "FOG_ON"],
              "passes": [
                { "name": "FIRST", "fragment": ["#ifdef GLOW_ON", "// a GLSL comment", "#endif", "out vec4 fragColor;", "void main() { fragColor = vec4(1.0); }"] },
                { "blend": ["[_SrcBlend]", "OneMinusSrcAlpha"], "cull": "Back", "zWrite": false, "zTest": "Always",
                  "vertex": ["in vec3 vertexPosition;", "void main() { gl_Position = vec4(vertexPosition, 1.0); }"],
                  "fragment": "out vec4 fragColor; void main() { fragColor = vec4(0.5); }" }
              ]
            }
            """;
        const string text = """
            // The same shader, as an author writes it.
            @shader Test/Text
            @property _Tint color 1 0.5 0 1
            @property _SrcBlend int 5
            @keywords GLOW_ON FOG_ON

            @pass FIRST
            @fragment
            #ifdef GLOW_ON
            // a GLSL comment
            #endif
            out vec4 fragColor;
            void main() { fragColor = vec4(1.0); }
            @pass
            @blend [_SrcBlend] OneMinusSrcAlpha
            @cull Back
            @zWrite false
            @zTest Always
            @vertex
            in vec3 vertexPosition;
            void main() { gl_Position = vec4(vertexPosition, 1.0); }
            @fragment
            out vec4 fragColor; void main() { fragColor = vec4(0.5); }
            """;
        UsePackage(("Test/Json", json), ("Test/Text", text));

        Shader a = Shader.Find("Test/Json")!, b = Shader.Find("Test/Text")!;

        Assert.True(b.isSupported);
        Assert.Equal(a.keywords, b.keywords);
        Assert.Equal(a.passCount, b.passCount);
        // The loop runs over the first shader's properties only, so an extra property in the text
        // version would not be noticed here.
        for (int i = 0; i < a.GetPropertyCount(); i++)
            Assert.Equal((a.GetPropertyName(i), a.GetPropertyType(i)), (b.GetPropertyName(i), b.GetPropertyType(i)));
        // Materials made from each shader compare the parsed default values, which the names and
        // types above do not cover.
        Assert.Equal(new Material(a).GetColor("_Tint"), new Material(b).GetColor("_Tint"));
        for (int i = 0; i < a.passCount; i++)
        {
            Assert.Equal(a.passes[i].name, b.passes[i].name);
            // Stages are trimmed because the two notations may leave different blank space at the
            // ends; the inner lines must match exactly.
            Assert.Equal(a.passes[i].vertex.Trim(), b.passes[i].vertex.Trim());
            Assert.Equal(a.passes[i].fragment.Trim(), b.passes[i].fragment.Trim());
            // Both states are compared by value, so one setting read differently by either parser
            // fails the test.
            Assert.Equal((a.passes[i].state, a.passes[i].meshState), (b.passes[i].state, b.passes[i].meshState));
        }
        Assert.Empty(Errors);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenFileLogsOneLineNamingTheFileAndIsNotSupported(string fault, string text, string expected)
    {
        UsePackage(("Bad/Shader", text));

        Shader shader = Shader.Find("Bad/Shader")!;

        // A broken file still gives a Shader object, unlike a missing one, which gives null.
        // Callers therefore have to look at isSupported as well.
        Assert.NotNull(shader);
        Assert.False(shader.isSupported, fault);
        Assert.Equal(0, shader.passCount);
        // The shader keeps the name it was looked up by, even where the file declares another name
        // or none.
        Assert.Equal("Bad/Shader", shader.name);
        // One fault must give exactly one message, so a parser that carried on and reported
        // follow-up errors would fail here.
        string line = Assert.Single(Errors);
        Assert.StartsWith("shader file Shaders/Bad/Shader.shader: ", line);
        Assert.Contains(expected, line);
        // Found once: a second lookup logs nothing more.
        Shader.Find("Bad/Shader");
        Assert.Single(Errors);
    }
}
