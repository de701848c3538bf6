namespace Engine.Rendering;

/// <summary>
/// A graphics device without a window, for tests and servers: it records what each frame would draw
/// (<see cref="commands"/> while drawing, <see cref="lastFrame"/> after the frame ended) and keeps the same
/// texture upload cache as the window, so uploads can be checked too. It has no pixels to read back.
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
        _textures = new TextureCache<int>(_ => ++_nextHandle, (_, _) => { }, _ => { });
    }

    public override int width { get; }
    public override int height { get; }
    public override bool hasWindow => false;
    public override int textureUploads => _textures.uploads;

    /// <summary>When false, nothing is recorded (a long headless run keeps no history).</summary>
    public bool recording { get; set; } = true;

    /// <summary>What the frame being drawn has drawn so far.</summary>
    public IReadOnlyList<DrawCommand> commands => _commands;

    /// <summary>What the last finished frame drew.</summary>
    public IReadOnlyList<DrawCommand> lastFrame => _lastFrame;

    /// <summary>Textures that currently have a device copy.</summary>
    public int residentTextures => _textures.count;

    public override void Clear(Color color)
    {
        if (recording)
            _commands.Add(new DrawCommand { kind = DrawCommandKind.Clear, color = color });
    }

    public override void DrawQuads(Texture2D? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length % 4 != 0)
            throw new ArgumentException("quads need four vertices each, got " + vertices.Length, nameof(vertices));
        if (texture != null)
            _textures.Get(texture, frameCount);
        if (recording)
            _commands.Add(new DrawCommand { kind = DrawCommandKind.Quads, texture = texture, vertices = vertices.ToArray(), text = drawingText, clip = clip });
    }

    public override Texture2D ReadPixels() =>
        throw new NotSupportedException("the headless device draws no pixels; reading them back needs a window (run without --headless)");

    public override void Dispose() => _textures.Clear();

    protected override void OnBeginFrame() => _commands.Clear();

    protected override void OnEndFrame()
    {
        (_lastFrame, _commands) = (_commands, _lastFrame);
        _commands.Clear();
        _textures.ReleaseUnused(frameCount, ReleaseAfterFrames);
    }
}
