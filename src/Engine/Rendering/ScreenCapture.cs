namespace Engine;

/// <summary>
/// The window's frame for scripts: <see cref="CaptureFrame"/> gives the picture of the frame being drawn, taken once
/// it has been rendered (before it is shown) and done at the next frame start; <see cref="CaptureToFile"/> writes it
/// as a PNG file. Without a window (headless) the request ends with an error.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<FrameCapture> Pending = new();

    static ScreenCapture() => WorldReset.Register(Pending.Clear);

    public static FrameCapture CaptureFrame() => Add(new FrameCapture(null));

    public static FrameCapture CaptureToFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Add(new FrameCapture(Path.GetFullPath(path)));
    }

    private static FrameCapture Add(FrameCapture capture)
    {
        Pending.Add(capture);
        return capture;
    }

    /// <summary>Takes the pending captures from the frame just rendered; called by the frame loop.</summary>
    internal static void TakeRendered()
    {
        if (Pending.Count == 0)
            return;
        Rendering.IGraphicsDevice? device = Graphics.device;
        foreach (FrameCapture capture in Pending)
            capture.Take(device);
        Pending.Clear();
    }
}

/// <summary>A capture of one frame: <see cref="texture"/> once done (or the file written).</summary>
public sealed class FrameCapture : LoadRequest
{
    internal FrameCapture(string? path) => this.path = path;

    /// <summary>The PNG file it writes, or null for a capture into a texture.</summary>
    public string? path { get; }

    public Texture2D? texture { get; private set; }

    internal void Take(Rendering.IGraphicsDevice? device)
    {
        if (device is not { hasWindow: true })
        {
            Finish("screen capture: there is no window to capture (headless run)");
            return;
        }
        try
        {
            texture = device.ReadPixels();
            if (path != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, texture.EncodeToPNG());
            }
            Finish(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish("screen capture: " + path + " cannot be written: " + e.Message);
        }
    }
}
