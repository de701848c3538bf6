// Devices: what the pipeline draws through (quads, meshes, blits, lines, target switches) and the headless
// recorder that keeps every command for tests and --headless runs.

using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What both devices share: frame counting, texture release, and rectangles, sprites and text turned into
/// quads (text through the same <see cref="TextLayout"/> the UI uses). A device only has to draw quads,
/// clear and read its pixels.
/// </summary>
public abstract class GraphicsDevice : IGraphicsDevice
{
    /// <summary>A texture not drawn for this many frames loses its device copy.</summary>
    protected const int ReleaseAfterFrames = 600;

    private readonly TextLayout _textLayout = new();
    private readonly LitFallback _litFallback = new();
    private Vertex[] _textVertices = new Vertex[256];

    protected GraphicsDevice() => Graphics.Attach(this);

    public abstract int width { get; }
    public abstract int height { get; }
    public abstract bool hasWindow { get; }
    public abstract int textureUploads { get; }

    /// <summary>Pixels sent with those uploads: a changed rectangle counts its own pixels only.</summary>
    public abstract long textureUploadPixels { get; }

    public int frameCount { get; private set; }

    /// <summary>Render textures given a device copy since the device started (a steady frame makes none).</summary>
    public int targetsCreated { get; private set; }

    public RenderTexture? target { get; private set; }

    public bool isDisposed { get; private set; }

    /// <summary>While <see cref="DrawText"/> emits its quads: the text being drawn.</summary>
    protected string? drawingText { get; private set; }

    /// <summary>The clip rectangle set by <see cref="SetClip"/>, null when drawing is not clipped.</summary>
    public Rect? clip { get; private set; }

    /// <summary>The stencil use set by <see cref="SetStencil"/>.</summary>
    public StencilStep stencilStep { get; private set; }

    public int stencilDepth { get; private set; }

    public void SetStencil(StencilStep step, int depth)
    {
        if (step == StencilStep.Off)
            depth = 0;
        if (step == stencilStep && depth == stencilDepth)
            return;
        stencilStep = step;
        stencilDepth = depth;
        OnStencilChanged(step, depth);
    }

    /// <summary>The stencil use changed; a device with pixels applies it to what it draws next.</summary>
    protected virtual void OnStencilChanged(StencilStep step, int depth) { }

    public void BeginFrame()
    {
        frameCount++;
        clip = null;
        stencilStep = StencilStep.Off;
        stencilDepth = 0;
        OnBeginFrame();
        // A frame draws into the window first, whatever was drawn into before it began.
        SetRenderTarget(null);
    }

    public void SetClip(Rect? clip)
    {
        if (this.clip == clip)
            return;
        this.clip = clip;
        OnClipChanged(clip);
    }

    /// <summary>The clip rectangle changed; a device with pixels applies it to what it draws next.</summary>
    protected virtual void OnClipChanged(Rect? clip) { }

    public void EndFrame()
    {
        // The frame is presented from the window, whatever an effect left active.
        SetRenderTarget(null);
        SetClip(null);
        SetStencil(StencilStep.Off, 0);
        OnEndFrame();
        RenderTexturePool.EndFrame();
    }

    public void SetRenderTarget(RenderTexture? texture)
    {
        if (ReferenceEquals(texture, target))
            return;
        if (texture != null)
            CreateTarget(texture);
        OnSetRenderTarget(target, texture);
        target = texture;
    }

    public abstract void Clear(Color color);

    public void DrawQuads(Texture? texture, ReadOnlySpan<Vertex> vertices) => DrawQuads(texture, null, vertices);

    public void DrawQuads(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length % 4 != 0)
            throw new ArgumentException("quads need four vertices each, got " + vertices.Length, nameof(vertices));
        if (texture is RenderTexture rt)
            CreateTarget(rt);
        OnDrawQuads(texture, material, vertices);
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        if (ReferenceEquals(source, destination))
            throw new ArgumentException("a blit cannot read and write the same render texture", nameof(destination));
        if (source is RenderTexture rt)
            CreateTarget(rt);
        SetRenderTarget(destination);
        OnBlit(source, destination, material, pass);
    }

    public abstract Texture2D ReadPixels();

    public abstract Texture2D ReadPixels(RenderTexture source);

    /// <summary>Makes the device copy of a render texture unless it has one.</summary>
    internal void CreateTarget(RenderTexture texture)
    {
        if (texture.IsCreated())
            return;
        texture.deviceTarget = OnCreateTarget(texture);
        texture.createdOn = this;
        targetsCreated++;
    }

    internal void ReleaseTarget(RenderTexture texture)
    {
        if (ReferenceEquals(target, texture))
            SetRenderTarget(null);
        if (texture.deviceTarget != null)
            OnReleaseTarget(texture);
    }

    internal virtual void DiscardContents(RenderTexture texture) { }

    /// <summary>True when the device compiles shader programs (a window); the recorder does not.</summary>
    internal virtual bool compilesShaders => false;

    /// <summary>The device program of a pass with those keywords defined, or null with the compiler's first message.</summary>
    internal virtual object? CompileProgram(ShaderPass pass, IReadOnlyList<string> defines, out string? error)
    {
        error = "this device compiles no shaders";
        return null;
    }

    /// <summary>Frees a program made by <see cref="CompileProgram"/> that its shader no longer keeps.</summary>
    internal virtual void ReleaseProgram(object program) { }

    /// <summary>
    /// Draws a mesh placed by <paramref name="model"/> as the camera of <paramref name="view"/> sees it, once
    /// per pass of its material. A missing material, a shader that is not supported, or a first pass whose
    /// variant does not compile draws through the built-in lit shader instead, with the material's values.
    /// </summary>
    internal void DrawMesh(Mesh mesh, Matrix4x4 model, Material? material, in ViewProjection view)
    {
        Material drawn = material is { shader.isSupported: true } ? material : _litFallback.For(material);
        for (int pass = 0; pass < drawn.passCount; pass++)
        {
            if (OnDrawMesh(mesh, model, drawn, pass, view))
                continue;
            if (pass == 0 && !_litFallback.Holds(drawn))
                DrawMesh(mesh, model, _litFallback.For(drawn), view);
            return;
        }
    }

    /// <summary>
    /// Draws a mesh bent by joints: <paramref name="joints"/> take it from mesh space into the space placed by
    /// <paramref name="model"/>. It draws with its material when the material's shader has a skinning variant,
    /// else through the built-in lit shader's, with the material's values.
    /// </summary>
    internal void DrawJointedMesh(Mesh mesh, Matrix4x4 model, Material? material, Matrix4x4[] joints, in ViewProjection view)
    {
        Material drawn = material is { shader.isSupported: true } && HasSkinnedVariant(material.shader) ? material : _litFallback.For(material);
        drawingJoints = joints;
        try
        {
            DrawMesh(mesh, model, drawn, view);
        }
        finally
        {
            drawingJoints = null;
        }
    }

    private static bool HasSkinnedVariant(Shader shader)
    {
        IReadOnlyList<string> words = shader.keywords;
        for (int i = 0; i < words.Count; i++)
        {
            if (words[i] == ShaderPass.SkinnedKeyword)
                return true;
        }
        return false;
    }

    /// <summary>While a jointed mesh draws: its joint matrices; null for a rigid mesh.</summary>
    protected Matrix4x4[]? drawingJoints { get; private set; }

    /// <summary>One pass of a mesh draw; false when the pass cannot be drawn on this device.</summary>
    protected abstract bool OnDrawMesh(Mesh mesh, Matrix4x4 model, Material material, int pass, in ViewProjection view);

    /// <summary>
    /// Draws quads placed in the world, four vertices each, through the first pass of a material with the
    /// mesh render state, as the camera of <paramref name="view"/> sees them: one draw call for the lot.
    /// </summary>
    internal void DrawWorldQuads(Texture? texture, Material material, ReadOnlySpan<WorldVertex> vertices, in ViewProjection view)
    {
        if (vertices.Length % 4 != 0)
            throw new ArgumentException("quads need four vertices each, got " + vertices.Length, nameof(vertices));
        if (vertices.Length == 0)
            return;
        if (texture is RenderTexture rt)
            CreateTarget(rt);
        OnDrawWorldQuads(texture, material, vertices, view);
    }

    protected abstract void OnDrawWorldQuads(Texture? texture, Material material, ReadOnlySpan<WorldVertex> vertices, in ViewProjection view);

    /// <summary>Clears only the depth of the current target, keeping its colour.</summary>
    internal abstract void ClearDepth();

    /// <summary>Lines, two vertices each, in target pixels from the top left, with the state of the last UsePass.</summary>
    internal abstract void DrawLines(ReadOnlySpan<Vertex> vertices);

    /// <summary>Makes a material's pass the state of immediate drawing; false when it cannot be used.</summary>
    internal abstract bool UsePass(Material material, int pass);

    protected abstract void OnSetRenderTarget(RenderTexture? from, RenderTexture? to);

    protected abstract void OnDrawQuads(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices);

    protected abstract void OnBlit(Texture source, RenderTexture? destination, Material material, int pass);

    protected abstract object OnCreateTarget(RenderTexture texture);

    protected abstract void OnReleaseTarget(RenderTexture texture);

    public void DrawTexture(Texture? texture, Rect destination, Rect uv, Color color)
    {
        Color32 c = color;
        Span<Vertex> quad = stackalloc Vertex[4];
        // Corners clockwise from the top left; the top edge samples the top of the uv rectangle.
        quad[0] = new Vertex(new Vector2(destination.xMin, destination.yMin), new Vector2(uv.xMin, uv.yMax), c);
        quad[1] = new Vertex(new Vector2(destination.xMax, destination.yMin), new Vector2(uv.xMax, uv.yMax), c);
        quad[2] = new Vertex(new Vector2(destination.xMax, destination.yMax), new Vector2(uv.xMax, uv.yMin), c);
        quad[3] = new Vertex(new Vector2(destination.xMin, destination.yMax), new Vector2(uv.xMin, uv.yMin), c);
        DrawQuads(texture, quad);
    }

    public void DrawSprite(Sprite sprite, Rect destination, Color color)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        DrawTexture(sprite.texture, destination, sprite.uvRect, color);
    }

    public void DrawText(string text, Vector2 position, int fontSize, Color color, Font? font = null)
    {
        TextSettings settings = TextSettings.For(font ?? Font.Default, fontSize, Vector2.Zero);
        settings.color = color;
        settings.richText = false;
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        _textLayout.Generate(text, settings);

        IReadOnlyList<GlyphQuad> quads = _textLayout.quads;
        if (_textVertices.Length < quads.Count * 4)
            _textVertices = new Vertex[quads.Count * 4];
        drawingText = text;
        try
        {
            // One draw per run of glyphs on the same atlas page.
            Texture2D? page = null;
            int count = 0;
            for (int i = 0; i < quads.Count; i++)
            {
                GlyphQuad q = quads[i];
                if (q.IsEmpty)
                    continue;
                if (q.texture != page && count > 0)
                {
                    DrawQuads(page, _textVertices.AsSpan(0, count));
                    count = 0;
                }
                page = q.texture;
                Vector2 min = position + q.min, max = position + q.max;
                _textVertices[count++] = new Vertex(min, new Vector2(q.uv.xMin, q.uv.yMax), q.color);
                _textVertices[count++] = new Vertex(new Vector2(max.X, min.Y), new Vector2(q.uv.xMax, q.uv.yMax), q.color);
                _textVertices[count++] = new Vertex(max, new Vector2(q.uv.xMax, q.uv.yMin), q.color);
                _textVertices[count++] = new Vertex(new Vector2(min.X, max.Y), new Vector2(q.uv.xMin, q.uv.yMin), q.color);
            }
            if (count > 0)
                DrawQuads(page, _textVertices.AsSpan(0, count));
        }
        finally
        {
            drawingText = null;
        }
    }

    public void SaveScreenshot(string path)
    {
        Texture2D shot = ReadPixels();
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, shot.EncodeToPNG());
    }

    public void Dispose()
    {
        if (isDisposed)
            return;
        RenderTexturePool.Clear();
        OnDispose();
        isDisposed = true;
        Graphics.Detach(this);
    }

    protected abstract void OnDispose();

    protected abstract void OnBeginFrame();

    protected abstract void OnEndFrame();
}
