namespace Engine.UI;

/// <summary>
/// A value between <see cref="lowest"/> and <see cref="highest"/> chosen by dragging along the control (a
/// press jumps there) or with the arrow keys along its axis. The fill grows from the low end to the value
/// and the handle sits at the value. Values outside the range are clamped; with <see cref="wholeSteps"/>
/// they are rounded to whole numbers. <see cref="valueChanged"/> tells every change of the value.
/// </summary>
public class Slider : Selectable, IDragPrepareReceiver, IDragMoveReceiver
{
    private float _lowest, _highest = 1f, _value;
    private bool _wholeSteps;
    private SliderGrowth _growth;
    private LayoutRect? _fill, _handle;

    public FloatEvent valueChanged { get; } = new();

    public float lowest
    {
        get => _lowest;
        set
        {
            _lowest = value;
            Set(_value, notify: true);
        }
    }

    public float highest
    {
        get => _highest;
        set
        {
            _highest = value;
            Set(_value, notify: true);
        }
    }

    public bool wholeSteps
    {
        get => _wholeSteps;
        set
        {
            _wholeSteps = value;
            Set(_value, notify: true);
        }
    }

    public SliderGrowth growth
    {
        get => _growth;
        set
        {
            _growth = value;
            ShowValue();
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="lowest"/>.</summary>
    public float normalizedValue
    {
        get => _highest == _lowest ? 0f : (_value - _lowest) / (_highest - _lowest);
        set => this.value = _lowest + (_highest - _lowest) * (float.IsNaN(value) ? 0f : value);
    }

    /// <summary>The rectangle that grows with the value; the child at <see cref="fillPath"/> unless set.</summary>
    public LayoutRect? fill
    {
        get
        {
            Resolve();
            return _fill;
        }
        set
        {
            _fill = value;
            ShowValue();
        }
    }

    /// <summary>The rectangle placed at the value; the child at <see cref="handlePath"/> unless set.</summary>
    public LayoutRect? handle
    {
        get
        {
            Resolve();
            return _handle;
        }
        set
        {
            _handle = value;
            ShowValue();
        }
    }

    public string fillPath { get; set; } = "fill";
    public string handlePath { get; set; } = "handle";

    /// <summary>Changes the value without raising <see cref="valueChanged"/>.</summary>
    public void SetValueQuietly(float v) => Set(v, notify: false);

    public override void OnPressed(PointerEvent eventData)
    {
        base.OnPressed(eventData);
        if (eventData.button == InputButton.Left && IsUsable())
            FollowPointer(eventData);
    }

    public void OnDragPrepare(PointerEvent eventData) => eventData.useDragThreshold = false;

    public void OnDragMove(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left && IsUsable())
            FollowPointer(eventData);
    }

    /// <summary>Arrows along the axis move the value a tenth of the range (one with whole steps); the others navigate.</summary>
    public override void OnNavigated(SelectionEvent eventData)
    {
        int step = Growth.Step(_growth, eventData.direction);
        if (step == 0 || !IsUsable())
        {
            base.OnNavigated(eventData);
            return;
        }
        eventData.Use();
        float amount = _wholeSteps ? 1f : (_highest - _lowest) * 0.1f;
        value = _value + step * amount;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    private void FollowPointer(PointerEvent eventData)
    {
        if (transform is LayoutRect track)
            normalizedValue = Growth.Along(track, eventData.position, _growth);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(_lowest, _highest), hi = MathF.Max(_lowest, _highest);
        if (float.IsNaN(v))
            v = lo;
        v = Math.Clamp(v, lo, hi);
        if (_wholeSteps)
            v = MathF.Round(v);
        if (v == _value)
        {
            ShowValue();
            return;
        }
        _value = v;
        ShowValue();
        if (notify)
            valueChanged.Invoke(v);
    }

    // Looked up again while missing: the parts may be added after the slider.
    private void Resolve()
    {
        if (IsDestroyed)
            return;
        _fill ??= string.IsNullOrEmpty(fillPath) ? null : transform.Find(fillPath) as LayoutRect;
        _handle ??= string.IsNullOrEmpty(handlePath) ? null : transform.Find(handlePath) as LayoutRect;
    }

    private void ShowValue()
    {
        if (IsDestroyed)
            return;
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        if (fill != null)
            Growth.Span(_fill!, _growth, 0f, n);
        if (handle != null)
            Growth.Span(_handle!, _growth, n, n);
    }
}
