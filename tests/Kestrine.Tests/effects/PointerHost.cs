using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Kestrine.Tests.Effects;

/// <summary>The headless host with a pointer: the state set for a frame reaches Input as a window would feed it.</summary>
internal sealed class PointerHost(HeadlessFrameHost inner) : IFrameHost
{
    private (Vector2 Position, bool Held)? _next;

    public bool CloseRequested => false;
    public bool Focused => true;
    public bool Minimized => false;

    /// <summary>The pointer's position and primary button in the next frame.</summary>
    public void Set(float x, float y, bool held) => _next = (new Vector2(x, y), held);

    public void BeginFrame()
    {
        inner.BeginFrame();
        if (_next is var (position, held))
        {
            Input.FeedMousePosition(position);
            Input.FeedMouseButton(0, held);
        }
    }

    public void Render() => inner.Render();

    public void EndFrame() => inner.EndFrame();
}
