using System.Numerics;
namespace Engine.Rendering;

/// <summary>
/// A graphics device without a window, for tests and servers: it records what each frame does
/// (<see cref="commands"/> while drawing, <see cref="lastFrame"/> after the frame ended): target switches,
/// clears, blits with their source, destination, pass and a copy of the material, mesh draws with the mesh,
/// its world matrix, the pass and a copy of the material drawn with, and quads. It keeps the
/// same texture upload cache as the window, so uploads can be checked too. It has no pixels to read back
/// and compiles no shaders: a shader whose file reads is supported here.
/// </summary>
public sealed class HeadlessDevice : GraphicsDevice
{
    private readonly TextureCache<int> _textures;
    private List<DrawCommand> _commands = new();
    private List<DrawCommand> _lastFrame = new();
    private int _nextHandle;

    public HeadlessDevice(int width = 1280, int height = 720)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        _textures = new TextureCache<int>(_ => ++_nextHandle, (_, _, _) => { }, _ => { });
    }

    public override int width { get; }
    public override int height { get; }
    public override bool hasWindow => false;
    public override int textureUploads => _textures.uploads;

    public override long textureUploadPixels => _textures.uploadedPixels;

    /// <summary>When false, nothing is recorded (a long headless run keeps no history).</summary>
    public bool recording { get; set; } = true;

    /// <summary>What the frame being drawn has drawn so far (and what was done outside frames since the last one).</summary>
    public IReadOnlyList<DrawCommand> commands => _commands;

    /// <summary>What the last finished frame drew.</summary>
    public IReadOnlyList<DrawCommand> lastFrame => _lastFrame;

    /// <summary>Textures that currently have a device copy.</summary>
    public int residentTextures => _textures.count;

    /// <summary>Render textures that currently have a device copy.</summary>
    public int residentTargets { get; private set; }

    /// <summary>Forgets the commands recorded so far in this frame.</summary>
    public void ClearCommands() => _commands.Clear();

    public override void Clear(Color color)
    {
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.Clear, color = color, target = target });
    }

    protected override void OnDrawQuads(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices)
    {
        if (texture is Texture2D t2)
            _textures.Get(t2, frameCount);
        if (recording)
            _commands.Add(new DrawCommand
            {
                kind = DrawCommandKind.Quads,
                texture = texture,
                vertices = vertices.ToArray(),
                text = drawingText,
                target = target,
                clip = clip,
                material = material == null ? null : new Material(material),
            });
    }

    protected override void OnBlit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        if (source is Texture2D t2)
            _textures.Get(t2, frameCount);
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.Blit, source = source, target = destination, material = new Material(material), pass = pass });
    }

    protected override void OnSetRenderTarget(RenderTexture? from, RenderTexture? to)
    {
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.SetTarget, target = to });
    }

    internal override void DiscardContents(RenderTexture texture)
    {
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.Discard, target = texture });
    }

    internal override void DrawLines(ReadOnlySpan<Vertex> vertices)
    {
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.Lines, vertices = vertices.ToArray(), target = target });
    }

    protected override bool OnDrawMesh(Mesh mesh, System.Numerics.Matrix4x4 model, Material material, int pass, in ViewProjection view)
    {
        if (material.mainTexture is Texture2D t2)
            _textures.Get(t2, frameCount);
        if (recording)
            Record(new DrawCommand
            {
                kind = DrawCommandKind.Mesh, mesh = mesh, model = model, target = target, material = new Material(material), pass = pass,
                joints = drawingJoints is Matrix4x4[] j ? (Matrix4x4[])j.Clone() : null,
            });
        return true;
    }

    protected override void OnDrawWorldQuads(Texture? texture, Material material, ReadOnlySpan<WorldVertex> vertices, in ViewProjection view)
    {
        if (texture is Texture2D t2)
            _textures.Get(t2, frameCount);
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.WorldQuads, worldVertices = vertices.ToArray(), texture = texture, target = target, material = new Material(material) });
    }

    internal override void ClearDepth()
    {
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.ClearDepth, target = target });
    }

    internal override bool UsePass(Material material, int pass)
    {
        if (recording)
            Record(new DrawCommand { kind = DrawCommandKind.UsePass, material = new Material(material), pass = pass });
        return true;
    }

    protected override object OnCreateTarget(RenderTexture texture)
    {
        residentTargets++;
        return ++_nextHandle;
    }

    protected override void OnReleaseTarget(RenderTexture texture) => residentTargets--;

    public override Texture2D ReadPixels() =>
        throw new NotSupportedException("the headless device draws no pixels; reading them back needs a window (run without --headless)");

    public override Texture2D ReadPixels(RenderTexture source) => ReadPixels();

    protected override void OnDispose() => _textures.Clear();

    protected override void OnBeginFrame() => _commands.Clear();

    protected override void OnEndFrame()
    {
        (_lastFrame, _commands) = (_commands, _lastFrame);
        _commands.Clear();
        _textures.ReleaseUnused(frameCount, ReleaseAfterFrames);
    }

    /// <summary>Callers test <see cref="recording"/> first, so a run that records nothing allocates nothing.</summary>
    private void Record(DrawCommand command) => _commands.Add(command);
}
