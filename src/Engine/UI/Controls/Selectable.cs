using System.Numerics;

namespace Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum StateLook
{
    None,

    /// <summary>The look graphic is tinted by the colour of the state, fading over <see cref="Selectable.fadeSeconds"/>.</summary>
    Tint,

    /// <summary>The look image shows the sprite of the state (its own sprite when the state has none).</summary>
    PictureSwap,
}

/// <summary>How the arrow keys move the selection away from a control.</summary>
public enum NavigationKind
{
    None,

    /// <summary>Left and right only, to the nearest control that way.</summary>
    Horizontal,

    /// <summary>Up and down only.</summary>
    Vertical,

    /// <summary>Every direction, to the nearest control that way.</summary>
    Automatic,

    /// <summary>To the neighbours set by hand (none where unset).</summary>
    Explicit,
}

/// <summary>The state a control shows.</summary>
public enum ControlState
{
    Idle,
    Hovered,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of every control: whether it takes input (its own flag and the groups above it), how it shows
/// its state (idle, hovered, pressed, selected, disabled) on its look graphic, and keyboard navigation to
/// the next control, automatic by position or explicit. A press selects the control in the event system;
/// the arrow keys move the selection from there.
/// </summary>
public class Selectable : Behaviour, IHoverStartReceiver, IHoverEndReceiver, IPressReceiver, IReleaseReceiver,
    ISelectReceiver, IDeselectReceiver, INavigateReceiver
{
    private static readonly List<Selectable> Enabled = new();
    private static readonly List<Selectable> Ordered = new();
    private static readonly Vector3[] Corners = new Vector3[4];
    private static readonly Comparison<Selectable> ReadingOrder = CompareReadingOrder;

    private bool _usable = true;
    private StateLook _look = StateLook.Tint;
    private Graphic? _lookGraphic;
    private bool _lookResolved;
    private Sprite? _idleSprite;
    private bool _idleSpriteKept;
    private ControlState _shown = (ControlState)(-1);
    private Color _tintFrom, _tintTo;
    private float _fadeLeft;
    private int _groupVersion = -1;
    private bool _groupAllows = true;

    /// <summary>Whether the control takes input; a group above may still make it unusable (see <see cref="IsUsable"/>).</summary>
    public bool usable
    {
        get => _usable;
        set
        {
            if (_usable == value)
                return;
            _usable = value;
            if (!value && !IsDestroyed && EventSystem.current?.selected == sceneObject)
                EventSystem.current.Select(null);
            RefreshLook(instant: false);
        }
    }

    public StateLook look
    {
        get => _look;
        set
        {
            _look = value;
            RefreshLook(instant: true);
        }
    }

    /// <summary>The graphic that shows the state; the graphic on the control's own object unless set.</summary>
    public Graphic? lookGraphic
    {
        get
        {
            if (!_lookResolved && !IsDestroyed)
            {
                _lookGraphic ??= FindComponent<Graphic>();
                _lookResolved = true;
            }
            return _lookGraphic;
        }
        set
        {
            if (_lookGraphic != null)
                _lookGraphic.drawTint = Color.white;
            _lookGraphic = value;
            _lookResolved = true;
            _idleSpriteKept = false;
            RefreshLook(instant: true);
        }
    }

    public Color idleColor { get; set; } = Color.white;
    public Color hoverColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color selectedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a tint takes to reach the colour of a new state (0: at once).</summary>
    public float fadeSeconds { get; set; } = 0.1f;

    public Sprite? hoverSprite { get; set; }
    public Sprite? pressSprite { get; set; }
    public Sprite? selectedSprite { get; set; }
    public Sprite? disabledSprite { get; set; }

    public NavigationKind navigation { get; set; } = NavigationKind.Automatic;

    /// <summary>Explicit neighbours (with <see cref="NavigationKind.Explicit"/>).</summary>
    public Selectable? upNeighbour { get; set; }
    public Selectable? downNeighbour { get; set; }
    public Selectable? leftNeighbour { get; set; }
    public Selectable? rightNeighbour { get; set; }

    public bool isHovered { get; private set; }

    /// <summary>True while a pointer press that began on the control is held.</summary>
    public bool isPressed { get; private set; }

    public bool isSelected { get; private set; }

    /// <summary>The state the control shows now.</summary>
    public ControlState state
    {
        get
        {
            if (!IsUsable())
                return ControlState.Disabled;
            if (isPressed)
                return ControlState.Pressed;
            if (isSelected)
                return ControlState.Selected;
            return isHovered ? ControlState.Hovered : ControlState.Idle;
        }
    }

    /// <summary>Enabled controls, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> enabledControls => Enabled;

    /// <summary>True when the control reacts to input: usable, active and enabled, and no group above forbids it.</summary>
    public bool IsUsable()
    {
        if (!_usable || !isActiveAndEnabled)
            return false;
        if (_groupVersion != UIGroup.inputVersion)
        {
            _groupVersion = UIGroup.inputVersion;
            _groupAllows = UIGroup.AllowsInput(transform);
        }
        return _groupAllows;
    }

    /// <summary>Makes this control the event system's selection.</summary>
    public void Select()
    {
        EventSystem? events = EventSystem.current;
        if (events != null && !events.isSelecting)
            events.Select(sceneObject);
    }

    public virtual void OnHoverStart(PointerEvent eventData)
    {
        isHovered = true;
        RefreshLook(instant: false);
    }

    public virtual void OnHoverEnd(PointerEvent eventData)
    {
        isHovered = false;
        RefreshLook(instant: false);
    }

    public virtual void OnPressed(PointerEvent eventData)
    {
        if (eventData.button != InputButton.Left || !IsUsable())
            return;
        isPressed = true;
        RefreshLook(instant: false);
    }

    public virtual void OnReleased(PointerEvent eventData)
    {
        if (eventData.button != InputButton.Left)
            return;
        isPressed = false;
        RefreshLook(instant: false);
    }

    public virtual void OnSelected(SelectionEvent eventData)
    {
        isSelected = true;
        RefreshLook(instant: false);
    }

    public virtual void OnDeselected(SelectionEvent eventData)
    {
        isSelected = false;
        RefreshLook(instant: false);
    }

    /// <summary>Moves the selection to the neighbour in the event's direction, if there is one.</summary>
    public virtual void OnNavigated(SelectionEvent eventData)
    {
        Selectable? next = FindNeighbour(eventData.direction);
        if (next == null)
            return;
        eventData.Use();
        next.Select();
    }

    /// <summary>The control the selection moves to in <paramref name="direction"/>, or null.</summary>
    public virtual Selectable? FindNeighbour(StepDirection direction)
    {
        switch (navigation)
        {
            case NavigationKind.None:
                return null;
            case NavigationKind.Explicit:
                Selectable? s = direction switch
                {
                    StepDirection.Up => upNeighbour,
                    StepDirection.Down => downNeighbour,
                    StepDirection.Left => leftNeighbour,
                    StepDirection.Right => rightNeighbour,
                    _ => null,
                };
                return s != null && s.IsUsable() ? s : null;
            case NavigationKind.Horizontal when direction is StepDirection.Up or StepDirection.Down:
            case NavigationKind.Vertical when direction is StepDirection.Left or StepDirection.Right:
                return null;
        }
        Vector2 dir = direction switch
        {
            StepDirection.Left => new Vector2(-1, 0),
            StepDirection.Right => new Vector2(1, 0),
            StepDirection.Up => new Vector2(0, 1),
            StepDirection.Down => new Vector2(0, -1),
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero)
            return null;
        Vector2 from = EdgePoint(this, dir);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < Enabled.Count; i++)
        {
            Selectable other = Enabled[i];
            if (other == this || !other.IsUsable() || other.navigation == NavigationKind.None)
                continue;
            Vector2 to = Centre(other) - from;
            float along = Vector2.Dot(dir, to);
            if (along <= 0f)
                continue;
            // Nearer counts more, and straight ahead more than off to the side.
            float score = along / to.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    /// <summary>The usable control <paramref name="step"/> places after this one in reading order (top to bottom, left to right), wrapping round.</summary>
    public Selectable? FindInReadingOrder(int step)
    {
        FillOrdered();
        int at = Ordered.IndexOf(this);
        if (Ordered.Count == 0)
            return null;
        if (at < 0)
            return Ordered[0];
        int count = Ordered.Count;
        return Ordered[((at + step) % count + count) % count];
    }

    /// <summary>The first usable control in reading order, or null.</summary>
    public static Selectable? FirstInReadingOrder()
    {
        FillOrdered();
        return Ordered.Count > 0 ? Ordered[0] : null;
    }

    protected override void Awake()
    {
        if (transform is not LayoutRect)
            sceneObject.AttachComponent<LayoutRect>();
    }

    protected override void OnEnable()
    {
        if (!Enabled.Contains(this))
            Enabled.Add(this);
        RefreshLook(instant: true);
    }

    protected override void OnDisable()
    {
        Enabled.Remove(this);
        isPressed = isHovered = false;
        if (isSelected && EventSystem.current is { isSelecting: false } events && events.selected == sceneObject)
            events.Select(null);
        isSelected = false;
        _shown = (ControlState)(-1);
        if (_lookGraphic != null && _look == StateLook.Tint)
            _lookGraphic.drawTint = Color.white;
    }

    protected override void Update()
    {
        if (_groupVersion != UIGroup.inputVersion)
            RefreshLook(instant: false);
        if (_fadeLeft <= 0f)
            return;
        _fadeLeft = MathF.Max(0f, _fadeLeft - Time.unscaledDeltaTime);
        Graphic? g = lookGraphic;
        if (g != null)
            g.drawTint = fadeSeconds > 0f ? Color.Lerp(_tintTo, _tintFrom, _fadeLeft / fadeSeconds) : _tintTo;
    }

    /// <summary>Shows the current state on the look graphic; <paramref name="instant"/> skips the fade.</summary>
    protected void RefreshLook(bool instant)
    {
        ControlState now = state;
        if (now == _shown)
            return;
        _shown = now;
        Graphic? g = lookGraphic;
        if (g == null)
            return;
        switch (_look)
        {
            case StateLook.Tint:
                _tintFrom = g.drawTint;
                _tintTo = now switch
                {
                    ControlState.Hovered => hoverColor,
                    ControlState.Pressed => pressColor,
                    ControlState.Selected => selectedColor,
                    ControlState.Disabled => disabledColor,
                    _ => idleColor,
                };
                if (instant || fadeSeconds <= 0f)
                {
                    _fadeLeft = 0f;
                    g.drawTint = _tintTo;
                }
                else
                    _fadeLeft = fadeSeconds;
                break;
            case StateLook.PictureSwap when g is Image image:
                if (!_idleSpriteKept)
                {
                    _idleSprite = image.sprite;
                    _idleSpriteKept = true;
                }
                image.sprite = now switch
                {
                    ControlState.Hovered => hoverSprite,
                    ControlState.Pressed => pressSprite,
                    ControlState.Selected => selectedSprite,
                    ControlState.Disabled => disabledSprite,
                    _ => null,
                } ?? _idleSprite;
                break;
        }
    }

    private static void FillOrdered()
    {
        Ordered.Clear();
        for (int i = 0; i < Enabled.Count; i++)
        {
            if (Enabled[i].IsUsable() && Enabled[i].navigation != NavigationKind.None)
                Ordered.Add(Enabled[i]);
        }
        Ordered.Sort(ReadingOrder);
    }

    private static int CompareReadingOrder(Selectable a, Selectable b)
    {
        Rect ra = ScreenRect(a), rb = ScreenRect(b);
        // Rows first: controls whose vertical spans overlap by half count as one row.
        float overlap = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.yMin, rb.yMin);
        if (overlap < 0.5f * MathF.Min(ra.height, rb.height))
            return rb.yMax.CompareTo(ra.yMax);
        return ra.xMin.CompareTo(rb.xMin);
    }

    private static Rect ScreenRect(Selectable s)
    {
        if (s.transform is not LayoutRect rt)
            return new Rect(s.transform.position.X, s.transform.position.Y, 0f, 0f);
        rt.GetWorldCorners(Corners);
        return Rect.MinMaxRect(Corners[0].X, Corners[0].Y, Corners[2].X, Corners[2].Y);
    }

    private static Vector2 Centre(Selectable s) => ScreenRect(s).center;

    /// <summary>The point on the control's edge that faces <paramref name="dir"/>.</summary>
    private static Vector2 EdgePoint(Selectable s, Vector2 dir)
    {
        Rect r = ScreenRect(s);
        return r.center + new Vector2(dir.X * r.width, dir.Y * r.height) * 0.5f;
    }
}
