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
    private static int _opened;

    private readonly TextureCache<RlTexture> _textures;
    private readonly int _thread;
    private bool _disposed;

    private RaylibDevice(int thread)
    {
        _thread = thread;
        _textures = new TextureCache<RlTexture>(Upload, UpdatePixels, t => Raylib.UnloadTexture(t));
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
        if (resizable)
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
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
        return device;
    }

    public override int width => Raylib.GetRenderWidth();
    public override int height => Raylib.GetRenderHeight();
    public override bool hasWindow => true;
    public override int textureUploads => _textures.uploads;

    /// <summary>Textures that currently have a GPU copy.</summary>
    public int residentTextures => _textures.count;

    public override void Clear(Color color)
    {
        CheckThread();
        Raylib.ClearBackground(ToRaylib(color));
    }

    public override void DrawQuads(Texture2D? texture, ReadOnlySpan<Vertex> vertices)
    {
        CheckThread();
        if (vertices.Length % 4 != 0)
            throw new ArgumentException("quads need four vertices each, got " + vertices.Length, nameof(vertices));
        uint id;
        if (texture == null)
            id = Rlgl.GetTextureIdDefault();
        else if (texture.width == 0 || texture.height == 0)
            return;
        else
            id = _textures.Get(texture, frameCount).Id;

        Rlgl.SetTexture(id);
        for (int q = 0; q < vertices.Length; q += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < 4; k++)
            {
                ref readonly Vertex v = ref vertices[q + k];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                // raylib samples the first uploaded row (the top) at v = 0; texture coordinates count from the bottom.
                Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
                Rlgl.Vertex2f(v.position.X, v.position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    protected override void OnClipChanged(Rect? clip)
    {
        CheckThread();
        // The scissor applies to the whole batch when it is flushed: quads already queued keep the old one.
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

    public override Texture2D ReadPixels()
    {
        CheckThread();
        Rlgl.DrawRenderBatchActive();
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

    public override void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _textures.Clear();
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
        // Swaps the buffers and polls the window's events for the next frame.
        Raylib.EndDrawing();
        _textures.ReleaseUnused(frameCount, ReleaseAfterFrames);
    }

    private static RlTexture Upload(Texture2D texture)
    {
        fixed (byte* pixels = texture.pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RlTexture gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            // Repeat would let filtering at a picture's edge pull in the opposite edge.
            Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    private static void UpdatePixels(RlTexture gpu, Texture2D texture)
    {
        fixed (byte* pixels = texture.pixels)
            Raylib.UpdateTexture(gpu, pixels);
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
        ObjectDisposedException.ThrowIf(_disposed, this);
    }
}
