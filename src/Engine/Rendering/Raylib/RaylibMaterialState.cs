using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Puts a material's pass on the window's context: the program of its keyword variant, every uniform it
/// has (the material's own value, else the global, else the shader's default), extra textures on units 1
/// and up, the engine's clock, and the pass's blend, cull and depth state (the mesh state when meshes draw).
/// The model matrices start as identity, what quads and blits are drawn with. <see cref="End"/> returns to
/// raylib's default drawing.
/// </summary>
internal sealed unsafe class RaylibMaterialState
{
    private const int GlFuncAdd = 0x8006;
    private const int RlCullFaceFront = 0, RlCullFaceBack = 1;

    private static readonly int EngineTime = Engine.Shader.PropertyToID("engineTime");

    private readonly RaylibDevice _device;
    private readonly RaylibQuads _quads;
    private readonly HashSet<int> _ids = new();
    private readonly Dictionary<int, uint> _textureIds = new();
    private bool _active, _forMesh, _meshBound;
    private Material? _material;
    private Texture? _mainTexture;
    private int _pass, _version, _globalsVersion;
    private bool _skinned;

    public RaylibMaterialState(RaylibDevice device, RaylibQuads quads)
    {
        _device = device;
        _quads = quads;
    }

    /// <summary>The program on the context while a pass is.</summary>
    public RaylibProgram? program { get; private set; }

    /// <summary>True while this pass of the material, unchanged since it began, is on the context.</summary>
    public bool IsCurrent(Material material, int pass, Texture? mainTexture, bool forMesh = false, bool skinned = false) =>
        _active && ReferenceEquals(_material, material) && _pass == pass && ReferenceEquals(_mainTexture, mainTexture) &&
        _forMesh == forMesh && _skinned == skinned && _version == material.version && _globalsVersion == Engine.Shader.globalsVersion;

    /// <summary>
    /// False (and nothing changed) when the shader is not supported or its variant does not compile.
    /// <paramref name="skinned"/> picks the variant with the shader's skinning keyword on as well.
    /// </summary>
    public bool Begin(Material material, int pass, Texture? mainTexture, bool forMesh = false, bool skinned = false)
    {
        Shader shader = material.shader;
        if (!shader.isSupported || (uint)pass >= (uint)shader.passCount)
            return false;
        ulong keywords = shader.KeywordMask(material) | (skinned ? SkinnedBit(shader) : 0);
        if (shader.Variant(_device, pass, keywords) is not RaylibProgram program)
            return false;

        _quads.Flush();
        _ids.Clear();
        foreach (int id in Engine.Shader.globals.Keys)
            _ids.Add(id);
        foreach (int id in material.values.Keys)
            _ids.Add(id);
        IReadOnlyList<ShaderProperty> declared = shader.properties;
        for (int d = 0; d < declared.Count; d++)
            _ids.Add(declared[d].id);
        // Making a texture ready (an upload, a framebuffer, a sampler change) flushes raylib's batch, and a
        // flush unbinds the program: every texture is made ready before the program is bound for the uniforms.
        _textureIds.Clear();
        foreach (int id in _ids)
        {
            if (id != ShaderProperties.MainTex && program.Location(id) >= 0 &&
                (shader.Declared(id)?.kind ?? material.Resolve(id).kind) == ShaderPropertyKind.Texture)
                _textureIds[id] = _device.TextureId(material.Resolve(id).texture);
        }
        Rlgl.EnableShader(program.id);

        int unit = 1;
        foreach (int id in _ids)
        {
            int location = program.Location(id);
            if (location < 0)
                continue;
            if (id == ShaderProperties.MainTex)
            {
                int zero = 0;
                Rlgl.SetUniform(location, &zero, (int)ShaderUniformDataType.Int, 1);
                continue;
            }
            ShaderValue value = material.Resolve(id);
            ShaderPropertyKind kind = shader.Declared(id)?.kind ?? value.kind;
            switch (kind)
            {
                case ShaderPropertyKind.Color:
                case ShaderPropertyKind.Vector:
                    Vector4 v = value.vector;
                    Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case ShaderPropertyKind.Float:
                    float f = value.vector.X;
                    Rlgl.SetUniform(location, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                case ShaderPropertyKind.Int:
                    int i = (int)value.vector.X;
                    Rlgl.SetUniform(location, &i, (int)ShaderUniformDataType.Int, 1);
                    break;
                case ShaderPropertyKind.Matrix:
                    RaylibProgram.SetMatrix(location, value.matrix);
                    break;
                case ShaderPropertyKind.Texture:
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(_textureIds[id]);
                    int u = unit++;
                    Rlgl.SetUniform(location, &u, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        int texel = program.Location(ShaderProperties.MainTexTexelSize);
        if (texel >= 0 && !material.values.ContainsKey(ShaderProperties.MainTexTexelSize))
        {
            Vector4 size = mainTexture?.texelSize ?? Vector4.Zero;
            Rlgl.SetUniform(texel, &size, (int)ShaderUniformDataType.Vec4, 1);
        }
        int time = program.Location(EngineTime);
        if (time >= 0)
        {
            float t = Time.timeSinceLevelLoad;
            var clock = new Vector4(t, MathF.Sin(t), MathF.Cos(t), Time.deltaTime);
            Rlgl.SetUniform(time, &clock, (int)ShaderUniformDataType.Vec4, 1);
        }
        RaylibProgram.SetMatrix(program.shader.Locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Identity);
        RaylibProgram.SetMatrix(program.shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Identity);

        ShaderPass shaderPass = shader.passes[pass];
        RenderState state = forMesh ? shaderPass.meshState : shaderPass.state;
        Rlgl.SetBlendFactors(GlFactor(state.srcBlend.Resolve(material)), GlFactor(state.dstBlend.Resolve(material)), GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.Custom);
        switch ((CullMode)state.cull.Resolve(material))
        {
            case CullMode.Back:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(RlCullFaceBack);
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(RlCullFaceFront);
                break;
            default:
                Rlgl.DisableBackfaceCulling();
                break;
        }
        var zTest = (CompareFunction)state.zTest.Resolve(material);
        bool zWrite = state.zWrite.Resolve(material) != 0;
        // GL writes no depth while its test is off: a pass that always passes but writes depth keeps the test on.
        if (zTest is CompareFunction.Disabled || (zTest is CompareFunction.Always && !zWrite))
            Rlgl.DisableDepthTest();
        else
        {
            Rlgl.EnableDepthTest();
            RawGl.DepthFunc(zTest);
        }
        if (zWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();

        // Our quads and raylib's own immediate drawing both use the program from here on.
        _quads.UseProgram(program.id, program.shader.Locs);
        Rlgl.SetShader(program.id, program.shader.Locs);
        _active = true;
        _forMesh = forMesh;
        this.program = program;
        _material = material;
        _pass = pass;
        _skinned = skinned;
        _mainTexture = mainTexture;
        _version = material.version;
        _globalsVersion = Engine.Shader.globalsVersion;
        return true;
    }

    private static ulong SkinnedBit(Shader shader)
    {
        IReadOnlyList<string> words = shader.keywords;
        for (int i = 0; i < words.Count; i++)
        {
            if (words[i] == ShaderPass.SkinnedKeyword)
                return 1UL << i;
        }
        return 0;
    }

    /// <summary>A mesh's vertex array and main texture stay bound for the next mesh of the pass, until it ends.</summary>
    public void MeshBound() => _meshBound = true;

    /// <param name="keepMeshBound">True when a mesh draws next, which binds its own vertex array and texture.</param>
    public void End(bool keepMeshBound = false)
    {
        if (!_active)
            return;
        if (_meshBound && !keepMeshBound)
        {
            Rlgl.DisableVertexArray();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            _meshBound = false;
        }
        _active = false;
        _material = null;
        _mainTexture = null;
        program = null;
        _quads.Flush();
        _quads.UseDefaultProgram();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // rlgl's own depth function, which its 3D drawing expects.
        RawGl.DepthFunc(CompareFunction.LessEqual);
        Rlgl.EnableDepthMask();
    }

    private static int GlFactor(int factor) => (BlendFactor)factor switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        BlendFactor.SrcAlphaSaturate => 0x0308,
        _ => 1,
    };
}
