// Hosts: the frame hosts the engine loop runs in, a real window or a headless device.

using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The frame loop's window: polls it (input, size, focus), draws the frame into the raylib device and
/// presents it. It can write a screenshot of the last frame: the frame numbered
/// <see cref="screenshotFrame"/>, or the frame in which the window was asked to close or the application
/// to quit.
/// </summary>
public sealed class WindowFrameHost : IFrameHost
{
    private int _frames;

    public WindowFrameHost(RaylibDevice device) => this.device = device;

    public RaylibDevice device { get; }

    /// <summary>Where to write the screenshot; null writes none.</summary>
    public string? screenshotPath { get; set; }

    /// <summary>The 1-based frame to capture; 0 (or a run that ends earlier) captures the frame in which the run ends.</summary>
    public int screenshotFrame { get; set; }

    /// <summary>True once the screenshot has been written.</summary>
    public bool screenshotWritten { get; private set; }

    public bool CloseRequested { get; private set; }
    public bool Focused { get; private set; } = true;
    public bool Minimized { get; private set; }

    public void BeginFrame()
    {
        _frames++;
        Screen.SetSize(device.width, device.height);
        CloseRequested = Raylib.WindowShouldClose();
        Focused = Raylib.IsWindowFocused();
        Minimized = Raylib.IsWindowMinimized();
        RaylibInput.Feed(device.height);
    }

    public void Render()
    {
        device.BeginFrame();
        RenderPipeline.Render(device);
    }

    public void EndFrame()
    {
        if (screenshotPath != null && !screenshotWritten && IsCaptureFrame())
        {
            device.SaveScreenshot(screenshotPath);
            screenshotWritten = true;
        }
        device.EndFrame();
    }

    private bool IsCaptureFrame() =>
        (screenshotFrame > 0 && _frames >= screenshotFrame) || CloseRequested || Application.isQuitting;
}
