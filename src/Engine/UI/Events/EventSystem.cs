// Events: the UI event system: raycasts from pointer and touch input into graphics, pointer and drag handlers, UI
// events with listener lists. Uses Input, Scene, UI, Clipping, Platform, Loop, Math and Log.

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns pointer input into UI events, one per scene (the last one enabled is <see cref="current"/> and
/// the only one that processes input). Each update it raycasts every pointer into the canvases and sends
/// enter and exit, down, up, click, begin drag, drag, end drag and scroll to the nearest object up the
/// parents that takes the role. The pointers are the mouse buttons on the desktop and the touches on the
/// android and ios platforms (where the mouse acts as the first touch). A click is sent only when the
/// release is over the object that took the press; a drag begins once the pointer has moved
/// <see cref="pixelDragThreshold"/> pixels from where it was pressed.
/// </summary>
public partial class EventSystem : Behaviour
{
    private const float DoubleClickTime = 0.3f;
    private static readonly List<EventSystem> Enabled = new();

    private readonly Dictionary<int, PointerEvent> _pointers = new();
    private readonly List<UIHit> _hits = new();
    private readonly List<int> _endedTouches = new();

    /// <summary>The event system that processes input, or null when none is enabled.</summary>
    public static EventSystem? current => Enabled.Count > 0 ? Enabled[^1] : null;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>When false, the mouse is read even on a touch platform (and touches are not).</summary>
    public bool useTouchOnMobile { get; set; } = true;

    /// <summary>True while the pointer (any pointer with <paramref name="pointerId"/> -1 or a touch) is over a raycast-target graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        _pointers.TryGetValue(pointerId, out PointerEvent? p) && p.pointerEnter != null;

    /// <summary>Fills <paramref name="results"/> with every graphic under the event's position, topmost first.</summary>
    public void RaycastAll(PointerEvent eventData, List<UIHit> results) => UIRaycaster.RaycastAll(eventData.position, results);

    protected override void OnEnable()
    {
        Enabled.Remove(this);
        Enabled.Add(this);
    }

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        foreach (PointerEvent p in _pointers.Values)
            Cancel(p);
        _pointers.Clear();
    }

    protected override void Update()
    {
        if (current != this)
            return;
        if (useTouchOnMobile && Application.isMobilePlatform)
            ProcessTouches();
        else
            ProcessMouse();
        ProcessKeys();
    }

    private void ProcessMouse()
    {
        Vector2 position = new(Input.mousePosition.X, Input.mousePosition.Y);
        PointerEvent left = Pointer(-1, InputButton.Left, position, out bool _);
        Raycast(left);
        Vector2 scroll = Input.mouseScrollDelta;
        left.scrollDelta = scroll;
        for (int b = 0; b < 3; b++)
        {
            PointerEvent data = b == 0 ? left : Pointer(-1 - b, (InputButton)b, position, out _);
            if (b > 0)
            {
                data.pointerCurrentRaycast = left.pointerCurrentRaycast;
                data.pointerEnter = left.pointerEnter;
            }
            ProcessPress(data, Input.GetMouseButtonDown(b), Input.GetMouseButtonUp(b));
        }
        if (scroll != Vector2.Zero)
            EventDispatch.ExecuteHierarchy(left.pointerCurrentRaycast.sceneObject, left, EventDispatch.scrollHandler);
        HandleEnterExit(left, left.pointerCurrentRaycast.sceneObject);
        for (int b = 0; b < 3; b++)
            ProcessDrag(_pointers[-1 - b]);
    }

    private void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            PointerEvent data = Pointer(touch.fingerId, InputButton.Left, touch.position, out bool created);
            if (created || touch.phase == TouchPhase.Began)
                data.delta = Vector2.Zero;
            Raycast(data);
            bool pressed = touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // A finger is over what it touches from the press on, and over nothing once it is lifted.
            if (pressed)
                HandleEnterExit(data, data.pointerCurrentRaycast.sceneObject);
            ProcessPress(data, pressed, released);
            if (released)
            {
                HandleEnterExit(data, null);
                _endedTouches.Add(touch.fingerId);
            }
            else
            {
                HandleEnterExit(data, data.pointerCurrentRaycast.sceneObject);
                ProcessDrag(data);
            }
        }
        foreach (int id in _endedTouches)
            _pointers.Remove(id);
        _endedTouches.Clear();
    }

    private PointerEvent Pointer(int id, InputButton button, Vector2 position, out bool created)
    {
        created = !_pointers.TryGetValue(id, out PointerEvent? data);
        if (data == null)
        {
            data = new PointerEvent(this) { pointerId = id, button = button, position = position };
            _pointers[id] = data;
        }
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        return data;
    }

    private void Raycast(PointerEvent data)
    {
        data.pointerCurrentRaycast = UIRaycaster.RaycastTopmost(data.position, _hits);
        data.enterEventCamera = null;
    }

    private void ProcessPress(PointerEvent data, bool pressed, bool released)
    {
        SceneObject? target = data.pointerCurrentRaycast.sceneObject;
        if (pressed)
        {
            SelectOnPress(target);
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;
            data.pressEventCamera = null;

            SceneObject? press = EventDispatch.ExecuteHierarchy(target, data, EventDispatch.pointerDownHandler)
                ?? EventDispatch.GetEventHandler<IClickReceiver>(target);
            float now = Time.unscaledTime;
            if (press != null && press == data.lastPress && now - data.clickTime < DoubleClickTime)
                data.clickCount++;
            else
                data.clickCount = 1;
            data.clickTime = now;
            data.pointerPress = press;
            data.rawPointerPress = target;
            data.lastPress = press;
            data.pointerDrag = EventDispatch.GetEventHandler<IDragMoveReceiver>(target);
            if (data.pointerDrag != null)
                EventDispatch.Execute(data.pointerDrag, data, EventDispatch.initializePotentialDrag);
        }
        if (released)
        {
            EventDispatch.Execute(data.pointerPress, data, EventDispatch.pointerUpHandler);
            SceneObject? clickHandler = EventDispatch.GetEventHandler<IClickReceiver>(target);
            if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
                EventDispatch.Execute(data.pointerPress, data, EventDispatch.pointerClickHandler);
            if (data.pointerDrag != null && data.dragging)
                EventDispatch.Execute(data.pointerDrag, data, EventDispatch.endDragHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.dragging = false;
            data.pointerDrag = null;
        }
    }

    private void ProcessDrag(PointerEvent data)
    {
        if (data.pointerDrag == null || !data.IsPointerMoving())
            return;
        if (!data.dragging)
        {
            float threshold = pixelDragThreshold;
            if (data.useDragThreshold && (data.position - data.pressPosition).LengthSquared() < threshold * threshold)
                return;
            EventDispatch.Execute(data.pointerDrag, data, EventDispatch.beginDragHandler);
            data.dragging = true;
            // A press that became a drag is no click, also on a widget that takes both.
            data.eligibleForClick = false;
        }
        // The drag took the pointer from a press handler elsewhere: that one gets its release and no click.
        if (data.pointerPress != data.pointerDrag)
        {
            EventDispatch.Execute(data.pointerPress, data, EventDispatch.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        EventDispatch.Execute(data.pointerDrag, data, EventDispatch.dragHandler);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it came into, up to their common parent.</summary>
    private static void HandleEnterExit(PointerEvent data, SceneObject? newEnter)
    {
        if (newEnter == data.pointerEnter)
            return;
        Transform? common = CommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            for (Transform? t = data.pointerEnter.transform; t != null && t != common; t = t.parent)
            {
                EventDispatch.Execute(t.sceneObject, data, EventDispatch.pointerExitHandler);
                data.hovered.Remove(t.sceneObject);
            }
        }
        data.pointerEnter = newEnter;
        if (newEnter == null)
        {
            data.hovered.Clear();
            return;
        }
        for (Transform? t = newEnter.transform; t != null && t != common; t = t.parent)
        {
            EventDispatch.Execute(t.sceneObject, data, EventDispatch.pointerEnterHandler);
            data.hovered.Add(t.sceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
            return null;
        for (Transform? x = a.transform; x != null; x = x.parent)
        {
            if (b.transform == x || b.transform.IsChildOf(x))
                return x;
        }
        return null;
    }

    /// <summary>A pointer that goes away mid-press (the system is disabled): its press and drag end without a click.</summary>
    private static void Cancel(PointerEvent data)
    {
        if (data.pointerPress != null)
            EventDispatch.Execute(data.pointerPress, data, EventDispatch.pointerUpHandler);
        if (data.pointerDrag != null && data.dragging)
            EventDispatch.Execute(data.pointerDrag, data, EventDispatch.endDragHandler);
        HandleEnterExit(data, null);
        data.pointerPress = data.pointerDrag = data.rawPointerPress = null;
        data.dragging = data.eligibleForClick = false;
    }
}
