using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kestrine.Tests.Ui;

/// <summary>
/// A root canvas with an event system on an 800 x 600 headless screen. Pointer input is replayed through the
/// toolkit's input-script host: each step given to <see cref="Play"/> is one frame's events (';' between them).
/// </summary>
public abstract class WidgetFixture : IDisposable
{
    protected readonly EngineLoop Loop = new();
    protected readonly HeadlessDevice Device = new(800, 600);
    protected readonly SceneObject CanvasObject;

    protected WidgetFixture()
    {
        EngineLoop.ResetWorld();
        ComponentRegistry.RegisterAssembly(typeof(Corvel.ui.UIButton).Assembly);
        Screen.SetSize(800, 600);
        Loop.host = new HeadlessFrameHost(Device);
        CanvasObject = new SceneObject("Canvas", typeof(LayoutRect), typeof(Canvas));
        new SceneObject("EventSystem", typeof(EventSystem));
    }

    /// <summary>A widget whose rectangle has its bottom-left corner at <paramref name="corner"/> of the screen.</summary>
    protected T Add<T>(string name, Vector2 corner, Vector2 size, Vector2? pivot = null) where T : Component, new()
    {
        var obj = new SceneObject(name, typeof(LayoutRect));
        obj.transform.SetParent(CanvasObject.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = pivot ?? Vector2.Zero;
        rt.sizeOffset = size;
        rt.anchorOffset = corner + size * rt.pivot;
        return obj.AttachComponent<T>();
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds per step, feeding that step's input events in it.</summary>
    protected void Play(float dt, params string[] steps) => InputSteps.Play(Loop, Device, dt, steps);

    /// <summary>A press and release at one screen point.</summary>
    protected void Click(Vector2 p) => Play(0.02f, Move(p) + "; down 0", "up 0");

    protected static string Move(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"move {p.X} {p.Y}");

    protected void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
            Loop.Step(dt);
    }

    /// <summary>A local point of <paramref name="graphic"/> in screen pixels.</summary>
    protected static Vector2 ScreenOf(Graphic graphic, Vector2 local)
    {
        Vector3 w = Vector3.Transform(new Vector3(local, 0f), graphic.layoutRect.localToWorldMatrix);
        return new Vector2(w.X, w.Y);
    }

    protected static Vector2 Centre(Rect box) => new(box.x + box.width / 2, box.y + box.height / 2);

    public virtual void Dispose()
    {
        Device.Dispose();
        EngineLoop.ResetWorld();
    }
}
