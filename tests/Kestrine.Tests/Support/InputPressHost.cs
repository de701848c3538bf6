using Engine;

namespace Kestrine.Tests;

/// <summary>A headless host that presses for one frame (a key, a mouse button) and releases in the next.</summary>
public sealed class InputPressHost(Action<bool> feed) : IFrameHost
{
    private int _frame;

    public static InputPressHost Key(KeyCode key) => new(down => Input.FeedKey(key, down));

    public static InputPressHost Click() => new(down => Input.FeedMouseButton(0, down));

    public void BeginFrame()
    {
        if (_frame < 2)
            feed(_frame == 0);
        _frame++;
    }

    public void Render() { }
    public void EndFrame() { }
    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;
}
