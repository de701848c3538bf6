/*
 * Lets a test drive the loop without a window: the test sets the close, focus and minimize states,
 * and finds the host calls in Probe.Journal, in order among the component callbacks.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A window stand-in that records the loop's calls into the probe journal.</summary>
public sealed class FakeHost : IFrameHost
{
    public Action? OnBeginFrame;
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public int Frames { get; private set; }

    public void BeginFrame()
    {
        Probe.Journal.Add("host.BeginFrame");
        // Runs after the journal entry, so whatever the hook logs follows host.BeginFrame.
        OnBeginFrame?.Invoke();
    }

    public void Render() => Probe.Journal.Add("host.Render");

    public void EndFrame()
    {
        Probe.Journal.Add("host.EndFrame");
        Frames++;
    }
}
