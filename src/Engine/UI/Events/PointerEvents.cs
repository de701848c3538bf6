namespace Engine.UI;

/// <summary>The pointer events a script can send to an object itself (see <see cref="EventSystem.SendPointerEvent"/>).</summary>
public enum PointerEventKind
{
    HoverStart,
    HoverEnd,
    Press,
    Release,
    Click,
    DragPrepare,
    DragStart,
    DragMove,
    DragEnd,
    Wheel,
}

public partial class EventSystem
{
    /// <summary>
    /// Sends one pointer event to the components of <paramref name="target"/> that take its role; true when
    /// one did. With <paramref name="upward"/> the event goes to the nearest object from the target up that
    /// takes it, as the event system itself sends it.
    /// </summary>
    public static bool SendPointerEvent(SceneObject? target, PointerEvent eventData, PointerEventKind kind, bool upward = false)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        return kind switch
        {
            PointerEventKind.HoverStart => Send(target, eventData, EventDispatch.pointerEnterHandler, upward),
            PointerEventKind.HoverEnd => Send(target, eventData, EventDispatch.pointerExitHandler, upward),
            PointerEventKind.Press => Send(target, eventData, EventDispatch.pointerDownHandler, upward),
            PointerEventKind.Release => Send(target, eventData, EventDispatch.pointerUpHandler, upward),
            PointerEventKind.Click => Send(target, eventData, EventDispatch.pointerClickHandler, upward),
            PointerEventKind.DragPrepare => Send(target, eventData, EventDispatch.initializePotentialDrag, upward),
            PointerEventKind.DragStart => Send(target, eventData, EventDispatch.beginDragHandler, upward),
            PointerEventKind.DragMove => Send(target, eventData, EventDispatch.dragHandler, upward),
            PointerEventKind.DragEnd => Send(target, eventData, EventDispatch.endDragHandler, upward),
            PointerEventKind.Wheel => Send(target, eventData, EventDispatch.scrollHandler, upward),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a pointer event"),
        };
    }

    /// <summary>
    /// The event system's own order of raycast results, for sorting a list of them: higher canvas sorting
    /// order first, then what is drawn later (higher depth), then the nearer one.
    /// </summary>
    public static int CompareHits(UIHit a, UIHit b)
    {
        if (a.sortingOrder != b.sortingOrder)
            return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.depth != b.depth)
            return b.depth.CompareTo(a.depth);
        return a.distance.CompareTo(b.distance);
    }

    /// <summary>Fills <paramref name="results"/> with every graphic under a screen point (pixels, y up), topmost first.</summary>
    public static void RaycastAt(System.Numerics.Vector2 screenPoint, List<UIHit> results) => UIRaycaster.RaycastAll(screenPoint, results);

    private static bool Send<T>(SceneObject? target, PointerEvent data, Action<T, PointerEvent> functor, bool upward)
        where T : class, IEventSystemHandler =>
        upward ? EventDispatch.ExecuteHierarchy(target, data, functor) != null : EventDispatch.Execute(target, data, functor);
}
