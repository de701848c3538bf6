// Raylib: the window's device on Raylib-cs and GL 3.3 (shader programs, vertex buffers, targets, readback).
// The only folder that calls Raylib-cs or GL.

using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Rendering;

/// <summary>
/// The graphics device of a real window, drawn with raylib. GL works only on the thread that opened the
/// window, and a process has one window: open it once, on the main thread, and draw from there.
/// Frame pacing is the frame loop's; raylib's own frame-rate limiter stays off.
/// </summary>
public sealed unsafe class RaylibDevice : GraphicsDevice
{
    private static readonly int CameraPosition = Engine.Shader.PropertyToID("cameraPosition");
    private static readonly int JointMatrices = Engine.Shader.PropertyToID("jointMatrices");
    private static int _opened;

    private readonly TextureCache<RlTexture> _textures;
    private readonly List<RaylibProgram> _programs = new();
    private readonly RaylibQuads _quads = new();
    private readonly RaylibMaterialState _materials;
    private readonly int _thread;
    private readonly RaylibMeshBuffers _meshes = new();
    private readonly RaylibWorldQuads _worldQuads = new();
    private byte[] _flipped = [];

    private RaylibDevice(int thread)
    {
        _thread = thread;
        _textures = new TextureCache<RlTexture>(Upload, UpdatePixels, t => Raylib.UnloadTexture(t), (t, texture) => ApplySampler(t.Id, texture));
        _materials = new RaylibMaterialState(this, _quads);
    }

    /// <summary>
    /// Opens the window. Throws with a message naming the display when there is none, and when a window
    /// is already open in this process.
    /// </summary>
    public static RaylibDevice Open(int width, int height, string title, bool resizable = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("cannot open a window: no display (DISPLAY is not set); run under xvfb-run or use --headless");
        if (Interlocked.Exchange(ref _opened, 1) == 1)
            throw new InvalidOperationException("a window is already open in this process; there is one window per process");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = resizable ? ConfigFlags.ResizableWindow : 0;
        // raylib asks the display for 4 samples; a display without them gives a single-sampled window.
        if (RenderQuality.antiAliasing > 1)
            flags |= ConfigFlags.Msaa4xHint;
        if (flags != 0)
            Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _opened, 0);
            throw new InvalidOperationException("cannot open a " + width + "x" + height + " window on display '" +
                Environment.GetEnvironmentVariable("DISPLAY") + "'");
        }
        // Escape belongs to the game, not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        var device = new RaylibDevice(Environment.CurrentManagedThreadId);
        GraphicsFacts.Report();
        device.windowSamples = Math.Max(1, RawGl.GetInteger(GlSamples));
        return device;
    }

    private const uint GlSamples = 0x80A9;

    /// <summary>Samples per pixel of the window as the display gave it (1: not multisampled).</summary>
    public int windowSamples { get; private set; } = 1;

    public override int width => Raylib.GetRenderWidth();
    public override int height => Raylib.GetRenderHeight();
    public override bool hasWindow => true;
    public override int textureUploads => _textures.uploads;

    public override long textureUploadPixels => _textures.uploadedPixels;

    /// <summary>Textures that currently have a GPU copy.</summary>
    public int residentTextures => _textures.count;

    /// <summary>Draw calls of quads issued since the window opened: one per run of quads that share texture and material.</summary>
    public int drawCalls => _quads.drawCalls;

    /// <summary>Mesh draw calls issued since the window opened: one per renderer and pass.</summary>
    public int meshDrawCalls { get; private set; }

    /// <summary>Meshes sent to the GPU since the window opened: first uploads and re-uploads after a change.</summary>
    public int meshUploads => _meshes.uploads;

    /// <summary>Meshes that currently have a GPU copy.</summary>
    public int residentMeshes => _meshes.count;

    public override void Clear(Color color)
    {
        CheckThread();
        _quads.Flush();
        Raylib.ClearBackground(ToRaylib(color));
    }

    protected override void OnDrawQuads(Texture? texture, Material? material, ReadOnlySpan<Vertex> vertices)
    {
        CheckThread();
        if (texture != null && (texture.width == 0 || texture.height == 0))
            return;
        uint id = TextureId(texture);
        if (material == null)
        {
            _materials.End();
            if (RaylibStencil.writing)
                RaylibStencil.UseWriteProgram(_quads);
            else
                _quads.UseDefaultProgram();
        }
        else if (!_materials.IsCurrent(material, 0, texture))
        {
            _materials.End();
            if (!_materials.Begin(material, 0, texture))
                return;
        }
        _quads.Add(id, vertices);
    }

    protected override void OnBlit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        CheckThread();
        _materials.End();
        if (!_materials.Begin(material, pass, source))
            return;
        int w = destination?.width ?? width, h = destination?.height ?? height;
        Span<Vertex> quad = stackalloc Vertex[4];
        Color32 white = new(255, 255, 255, 255);
        // The top edge of the target shows the top of the source (v = 1); rows count from the bottom in both.
        quad[0] = new Vertex(new Vector2(0, 0), new Vector2(0, 1), white);
        quad[1] = new Vertex(new Vector2(w, 0), new Vector2(1, 1), white);
        quad[2] = new Vertex(new Vector2(w, h), new Vector2(1, 0), white);
        quad[3] = new Vertex(new Vector2(0, h), new Vector2(0, 0), white);
        _quads.Add(TextureId(source), quad);
        _quads.Flush();
        _materials.End();
    }

    protected override void OnSetRenderTarget(RenderTexture? from, RenderTexture? to)
    {
        CheckThread();
        _materials.End();
        _quads.Flush();
        if (from?.deviceTarget is RaylibTarget { samples: > 1 } left)
        {
            Rlgl.DrawRenderBatchActive();
            left.Resolve(from);
        }
        if (to?.deviceTarget is RaylibTarget { samples: > 1 } entered)
            entered.unresolved = true;
        if (to == null)
            Raylib.EndTextureMode();
        else
            // Switching straight from one texture to the next is fine: raylib's texture mode does not nest.
            Raylib.BeginTextureMode(Target(to).AsRaylib(to));
    }

    internal override bool compilesShaders => true;

    internal override object? CompileProgram(ShaderPass pass, IReadOnlyList<string> defines, out string? error)
    {
        CheckThread();
        RaylibProgram? program = RaylibShaderCompiler.Compile(pass, defines, out error);
        if (program != null)
            _programs.Add(program);
        return program;
    }

    internal override void ReleaseProgram(object program)
    {
        CheckThread();
        var compiled = (RaylibProgram)program;
        // Quads already batched may still be drawn through it.
        Rlgl.DrawRenderBatchActive();
        if (_programs.Remove(compiled))
            RaylibShaderCompiler.Release(compiled);
    }

    internal override bool UsePass(Material material, int pass)
    {
        CheckThread();
        _materials.End();
        return _materials.Begin(material, pass, material.mainTexture);
    }

    internal override void DrawLines(ReadOnlySpan<Vertex> vertices)
    {
        CheckThread();
        _quads.Flush();
        Rlgl.Begin(DrawMode.Lines);
        foreach (ref readonly Vertex v in vertices)
        {
            Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
            Rlgl.Vertex2f(v.position.X, v.position.Y);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    protected override bool OnDrawMesh(Mesh mesh, Matrix4x4 model, Material material, int pass, in ViewProjection view)
    {
        CheckThread();
        if (mesh.triangles.Length == 0)
            return true;
        Texture? main = material.Resolve(ShaderProperties.MainTex).texture;
        uint mainId = TextureId(main);
        // Beginning a pass draws what was queued before; while the pass stays, nothing else can have been.
        Matrix4x4[]? joints = drawingJoints;
        bool skinned = joints != null;
        if (!_materials.IsCurrent(material, pass, main, forMesh: true, skinned))
        {
            _materials.End(keepMeshBound: true);
            if (!_materials.Begin(material, pass, main, forMesh: true, skinned))
                return false;
        }
        RaylibMeshBuffers.Buffer buffer = _meshes.Get(mesh, frameCount);
        RaylibProgram program = _materials.program!;
        Rlgl.EnableShader(program.id);
        int* locs = program.shader.Locs;
        RaylibProgram.SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], model * view.viewProjection);
        RaylibProgram.SetMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        int normalLocation = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLocation >= 0)
            RaylibProgram.SetMatrix(normalLocation, Matrix4x4.Invert(model, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity);
        if (joints != null)
        {
            int jointsLocation = program.Location(JointMatrices);
            if (jointsLocation >= 0)
            {
                fixed (Matrix4x4* m = joints)
                    Rlgl.SetUniformMatrices(jointsLocation, m, Math.Min(joints.Length, ShaderPass.MaxSkinJoints));
            }
        }
        int eyeLocation = program.Location(CameraPosition);
        if (eyeLocation >= 0)
        {
            Vector3 eye = view.eye;
            Rlgl.SetUniform(eyeLocation, &eye, (int)ShaderUniformDataType.Vec3, 1);
        }
        RaylibLightUniforms.Apply(program, mesh, model);
        // Binding what is bound already costs nothing; unbinding between meshes made llvmpipe revalidate each draw.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(mainId);
        Rlgl.EnableVertexArray(buffer.vao);
        _materials.MeshBound();
        RawGl.DrawTriangles(buffer.indexCount);
        meshDrawCalls++;
        return true;
    }

    protected override void OnDrawWorldQuads(Texture? texture, Material material, ReadOnlySpan<WorldVertex> vertices, in ViewProjection view)
    {
        CheckThread();
        uint textureId = TextureId(texture);
        _materials.End();
        if (!_materials.Begin(material, 0, texture, forMesh: true))
            return;
        RaylibProgram program = _materials.program!;
        // Beginning the pass may have drawn rlgl's batch, which leaves no program in use.
        Rlgl.EnableShader(program.id);
        int* locs = program.shader.Locs;
        RaylibProgram.SetMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], view.viewProjection);
        int eyeLocation = program.Location(CameraPosition);
        if (eyeLocation >= 0)
        {
            Vector3 eye = view.eye;
            Rlgl.SetUniform(eyeLocation, &eye, (int)ShaderUniformDataType.Vec3, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        _worldQuads.Draw(vertices);
        Rlgl.DisableTexture();
        _materials.End();
    }

    /// <summary>Draw calls of world quads (particles, world sprites) since the window opened.</summary>
    public int worldQuadDrawCalls => _worldQuads.drawCalls;

    internal override void ClearDepth()
    {
        CheckThread();
        _materials.End();
        _quads.Flush();
        Rlgl.DrawRenderBatchActive();
        RawGl.ClearDepth();
    }

    protected override object OnCreateTarget(RenderTexture texture)
    {
        CheckThread();
        _quads.Flush();
        RaylibTarget created = RaylibTarget.Create(texture);
        RebindTarget();
        return created;
    }

    protected override void OnReleaseTarget(RenderTexture texture)
    {
        _quads.Flush();
        ((RaylibTarget)texture.deviceTarget!).Release();
        RebindTarget();
    }

    protected override void OnClipChanged(Rect? clip)
    {
        CheckThread();
        // The scissor applies to whatever is drawn when a batch is flushed: quads already queued keep the old one.
        _quads.Flush();
        Rlgl.DrawRenderBatchActive();
        if (clip is not Rect r)
        {
            Raylib.EndScissorMode();
            return;
        }
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    protected override void OnStencilChanged(StencilStep step, int depth)
    {
        CheckThread();
        _quads.Flush();
        Rlgl.DrawRenderBatchActive();
        RaylibStencil.Apply(step, depth, frameCount);
    }

    public override Texture2D ReadPixels()
    {
        CheckThread();
        _quads.Flush();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null)
                throw new InvalidOperationException("reading the window's pixels back failed");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var shot = new Texture2D(image.Width, image.Height) { name = "screenshot" };
            shot.SetPixelData(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
            return shot;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public override Texture2D ReadPixels(RenderTexture source)
    {
        CheckThread();
        _quads.Flush();
        RaylibTarget t = Target(source);
        if (t.unresolved)
        {
            Rlgl.DrawRenderBatchActive();
            t.Resolve(source);
            RebindTarget();
        }
        int w = source.width, h = source.height;
        byte* data = (byte*)Rlgl.ReadTexturePixels(t.color, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
            throw new InvalidOperationException("reading the pixels of " + source.name + " failed");
        try
        {
            var picture = new Texture2D(w, h) { name = source.name };
            byte[] pixels = picture.pixels;
            int stride = w * 4;
            // GL rows run bottom up; a picture's bytes run top down.
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(data + row * stride, stride).CopyTo(pixels.AsSpan((h - 1 - row) * stride, stride));
            picture.Apply();
            return picture;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    protected override void OnDispose()
    {
        _quads.Dispose();
        _worldQuads.Dispose();
        foreach (RaylibProgram p in _programs)
            RaylibShaderCompiler.Release(p);
        _programs.Clear();
        _textures.Clear();
        _meshes.Clear();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _opened, 0);
    }

    protected override void OnBeginFrame()
    {
        CheckThread();
        Raylib.BeginDrawing();
        // UI quads arrive in either winding (mirrored scales included).
        Rlgl.DisableBackfaceCulling();
    }

    protected override void OnEndFrame()
    {
        CheckThread();
        _materials.End();
        _quads.Flush();
        // Swaps the buffers and polls the window's events for the next frame.
        Raylib.EndDrawing();
        _textures.ReleaseUnused(frameCount, ReleaseAfterFrames);
        _meshes.ReleaseUnused(frameCount, ReleaseAfterFrames);
    }

    /// <summary>The GL texture to sample for a texture (null: raylib's white pixel), brought up to date.</summary>
    internal uint TextureId(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return Rlgl.GetTextureIdDefault();
            case Texture2D picture:
                return _textures.Get(picture, frameCount).Id;
            case RenderTexture rt:
                CreateTarget(rt);
                RaylibTarget t = Target(rt);
                if (t.samplerVersion != rt.samplerVersion)
                {
                    _quads.Flush();
                    ApplySampler(t.color, rt);
                    t.samplerVersion = rt.samplerVersion;
                }
                return t.color;
            default:
                throw new NotSupportedException("cannot sample a " + texture.GetType().Name);
        }
    }

    private static RaylibTarget Target(RenderTexture texture) =>
        texture.deviceTarget as RaylibTarget ?? throw new InvalidOperationException(texture.name + " has no framebuffer on this window");

    /// <summary>Framebuffer calls leave the window bound: binds the current target again.</summary>
    private void RebindTarget()
    {
        if (target?.deviceTarget is RaylibTarget t)
            Rlgl.EnableFramebuffer(t.samples > 1 ? t.msaaFramebuffer : t.framebuffer);
        else
            Rlgl.DisableFramebuffer();
    }

    private static void ApplySampler(uint id, Texture texture)
    {
        var gpu = new RlTexture { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1 };
        Raylib.SetTextureFilter(gpu, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Uploads a picture with its bottom row first, the row order every texture has on the device.</summary>
    private RlTexture Upload(Texture2D texture)
    {
        fixed (byte* pixels = BottomUp(texture))
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private void UpdatePixels(RlTexture gpu, Texture2D texture, PixelRegion region)
    {
        if (region.Width == texture.width && region.Height == texture.height)
        {
            fixed (byte* pixels = BottomUp(texture))
                Raylib.UpdateTexture(gpu, pixels);
            return;
        }
        // The device holds rows bottom-up: the region's last stored row is its first row there.
        byte[] source = texture.pixels;
        int stride = region.Width * 4;
        if (_flipped.Length < stride * region.Height)
            _flipped = new byte[stride * region.Height];
        for (int row = 0; row < region.Height; row++)
        {
            int from = ((region.Y + region.Height - 1 - row) * texture.width + region.X) * 4;
            source.AsSpan(from, stride).CopyTo(_flipped.AsSpan(row * stride, stride));
        }
        var rect = new Rectangle(region.X, texture.height - region.Y - region.Height, region.Width, region.Height);
        fixed (byte* pixels = _flipped)
            Raylib.UpdateTextureRec(gpu, rect, pixels);
    }

    private byte[] BottomUp(Texture2D texture)
    {
        byte[] source = texture.pixels;
        if (_flipped.Length < source.Length)
            _flipped = new byte[source.Length];
        int stride = texture.width * 4;
        for (int row = 0; row < texture.height; row++)
            source.AsSpan(row * stride, stride).CopyTo(_flipped.AsSpan((texture.height - 1 - row) * stride, stride));
        return _flipped;
    }

    private static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("the window's GL context belongs to the thread that opened it; draw from that thread only");
        ObjectDisposedException.ThrowIf(isDisposed, this);
    }
}
