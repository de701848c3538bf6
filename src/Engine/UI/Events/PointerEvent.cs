using System.Numerics;

namespace Engine.UI;

/// <summary>Which mouse button a pointer event belongs to; touches count as the left button.</summary>
public enum InputButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>
/// What the event system knows about one pointer (a mouse button or a finger) and hands to every handler.
/// Positions are screen pixels with the origin at the bottom left. Scripts may build one themselves and
/// call a handler with it directly.
/// </summary>
public class PointerEvent
{
    public PointerEvent() { }

    public PointerEvent(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    /// <summary>-1, -2, -3 for the left, right and middle mouse button; the finger id for a touch.</summary>
    public int pointerId { get; set; } = -1;

    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    public InputButton button { get; set; }

    /// <summary>Presses in quick succession on the same object (a double click counts 2).</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>Camera of the canvas the press hit; null for overlay canvases.</summary>
    public Camera? pressEventCamera { get; set; }

    /// <summary>Camera of the canvas the pointer is over; null for overlay canvases.</summary>
    public Camera? enterEventCamera { get; set; }

    /// <summary>The object under the pointer that received pointer enter.</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (the nearest pointer-down or click handler).</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The object the press hit, whether or not it handles it.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object that was pressed last, kept after the release for counting clicks.</summary>
    public SceneObject? lastPress { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? pointerDrag { get; set; }

    public bool dragging { get; set; }

    /// <summary>True from the press until the pointer moved far enough to start a drag elsewhere.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>When false, a drag begins at the first movement instead of after the drag threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public UIHit pointerCurrentRaycast { get; set; }

    public UIHit pointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is inside of, from the entered object up to the topmost parent that got enter.</summary>
    public List<SceneObject> hovered { get; } = new();

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} drag {pointerDrag?.name ?? "-"} enter {pointerEnter?.name ?? "-"}";
}
