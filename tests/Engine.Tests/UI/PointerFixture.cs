using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas with an event system, driven by input scripts: each step given to <see cref="Play"/> is one
/// frame of input-script events (without their time, ';' between events), replayed through the window host.
/// </summary>
public abstract class PointerFixture : UiFixture
{
    protected readonly EventSystem Events;
    protected readonly List<string> Log = new();

    protected PointerFixture()
    {
        Events = new SceneObject("EventSystem", typeof(EventSystem)).FindComponent<EventSystem>()!;
    }

    /// <summary>Runs one frame per step, feeding that step's events in it.</summary>
    protected void Play(params string[] steps) => InputSteps.Play(Loop, Device, 0.02f, steps);

    /// <summary>A press and release at one point.</summary>
    protected void Click(float x, float y) => Play($"move {x} {y}; down 0", "up 0");

    /// <summary>An image of <paramref name="size"/> with its bottom left corner at <paramref name="corner"/> (screen pixels), logging what it receives.</summary>
    protected Image Box(SceneObject parent, string name, Vector2 corner, Vector2 size, bool handler = true)
    {
        Image image = Add<Image>(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, corner);
        if (handler)
            image.sceneObject.AttachComponent<Recorder>().log = Log;
        return image;
    }

    /// <summary>Takes every handler role and writes "object:event" to the log.</summary>
    public sealed class Recorder : Behaviour, IHoverStartReceiver, IHoverEndReceiver, IPressReceiver, IReleaseReceiver,
        IClickReceiver, IDragStartReceiver, IDragMoveReceiver, IDragEndReceiver, IWheelReceiver
    {
        public List<string>? log;

        private void Write(string what) => log?.Add(name + ":" + what);

        public void OnHoverStart(PointerEvent e) => Write("enter");
        public void OnHoverEnd(PointerEvent e) => Write("exit");
        public void OnPressed(PointerEvent e) => Write("down");
        public void OnReleased(PointerEvent e) => Write("up");
        public void OnClicked(PointerEvent e) => Write("click" + (e.clickCount > 1 ? e.clickCount.ToString(CultureInfo.InvariantCulture) : ""));
        public void OnDragStart(PointerEvent e) => Write("begindrag");
        public void OnDragMove(PointerEvent e) => Write("drag");
        public void OnDragEnd(PointerEvent e) => Write("enddrag");
        public void OnWheel(PointerEvent e) => Write("scroll " + e.scrollDelta.Y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The log without enter and exit, for tests about presses.</summary>
    protected List<string> Presses() => Log.Where(l => !l.EndsWith(":enter") && !l.EndsWith(":exit")).ToList();
}
