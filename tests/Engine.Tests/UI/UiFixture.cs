using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A root canvas on an 800 x 600 headless screen, and helpers to hang graphics below it.</summary>
public abstract class UiFixture : EngineTest
{
    protected const int ScreenWidth = 800;
    protected const int ScreenHeight = 600;

    protected readonly HeadlessDevice Device = new(ScreenWidth, ScreenHeight);
    protected readonly SceneObject CanvasObject;

    protected UiFixture()
    {
        Screen.SetSize(ScreenWidth, ScreenHeight);
        Loop.host = new HeadlessFrameHost(Device);
        CanvasObject = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
    }

    protected static T Add<T>(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeOffset, Vector2 anchorOffset) where T : Component, new()
    {
        var obj = new SceneObject(name, typeof(LayoutRect));
        obj.transform.SetParent(parent.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeOffset = sizeOffset;
        rt.anchorOffset = anchorOffset;
        return obj.AttachComponent<T>();
    }

    /// <summary>
    /// Anchors on opposite corners with a zero size delta make the rectangle exactly as large as
    /// its parent.
    /// </summary>
    protected static T Stretch<T>(SceneObject parent, string name) where T : Component, new() =>
        Add<T>(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>World rectangle (screen pixels, y up) from the corners.</summary>
    protected static Rect WorldRect(LayoutRect rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>Every quad of a frame's quad draws in drawing order, with the draw it came in (draws may batch many graphics).</summary>
    protected static IEnumerable<(DrawCommand Draw, Rect Bounds)> Quads(IReadOnlyList<DrawCommand> frame) =>
        frame.Where(c => c.kind == DrawCommandKind.Quads).SelectMany(c => Enumerable.Range(0, c.quadCount).Select(q => (c, c.QuadBounds(q))));

    protected IReadOnlyList<DrawCommand> DrawFrame()
    {
        Loop.Step(0.02f);
        return Device.lastFrame;
    }

    public override void Dispose()
    {
        Device.Dispose();
        base.Dispose();
    }
}
