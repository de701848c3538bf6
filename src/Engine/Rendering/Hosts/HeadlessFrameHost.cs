namespace Engine.Rendering;

/// <summary>The frame loop's stand-in for a window: always focused, never closed, drawing into a headless device.</summary>
public sealed class HeadlessFrameHost : IFrameHost
{
    public HeadlessFrameHost(HeadlessDevice device) => this.device = device;

    public HeadlessDevice device { get; }

    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;

    public void BeginFrame() => Screen.SetSize(device.width, device.height);

    public void Render()
    {
        device.BeginFrame();
        RenderPipeline.Render(device);
    }

    public void EndFrame() => device.EndFrame();
}
