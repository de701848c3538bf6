namespace Engine.UI;

/// <summary>
/// A position from 0 to 1 shown by a handle that covers <see cref="thumbSize"/> of the track: dragging the
/// handle moves it, a press on the track beside the handle moves it a page that way, and the arrow keys
/// along its axis move it a step. With <see cref="stepCount"/> above 1 the position snaps to that many
/// evenly spaced stops. A scroll view drives attached scrollbars and follows them.
/// </summary>
public class Scrollbar : Selectable, IDragPrepareReceiver, IDragStartReceiver, IDragMoveReceiver
{
    private float _position, _thumbSize = 0.2f;
    private int _stepCount;
    private SliderGrowth _growth;
    private LayoutRect? _handle;
    private float _grabOffset;

    public FloatEvent positionChanged { get; } = new();

    public float position
    {
        get => _position;
        set => Set(value, notify: true);
    }

    /// <summary>The share of the track the handle covers, 0 to 1.</summary>
    public float thumbSize
    {
        get => _thumbSize;
        set
        {
            _thumbSize = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ShowPosition();
        }
    }

    /// <summary>Stops the position snaps to; 0 or 1 for none.</summary>
    public int stepCount
    {
        get => _stepCount;
        set
        {
            _stepCount = Math.Max(0, value);
            Set(_position, notify: true);
        }
    }

    public SliderGrowth growth
    {
        get => _growth;
        set
        {
            _growth = value;
            ShowPosition();
        }
    }

    /// <summary>The moving part; the child at <see cref="handlePath"/> unless set.</summary>
    public LayoutRect? handle
    {
        get
        {
            // Looked up again while missing: the handle may be added after the scrollbar.
            if (_handle == null && !IsDestroyed && !string.IsNullOrEmpty(handlePath))
                _handle = transform.Find(handlePath) as LayoutRect;
            return _handle;
        }
        set
        {
            _handle = value;
            ShowPosition();
        }
    }

    public string handlePath { get; set; } = "handle";

    public void SetPositionQuietly(float p) => Set(p, notify: false);

    public override void OnPressed(PointerEvent eventData)
    {
        base.OnPressed(eventData);
        if (eventData.button != InputButton.Left || !IsUsable() || transform is not LayoutRect track)
            return;
        float at = Growth.Along(track, eventData.position, _growth);
        float start = _position * (1f - _thumbSize);
        if (at >= start && at <= start + _thumbSize)
        {
            _grabOffset = at - start;
            return;
        }
        // A press beside the handle pages towards it.
        _grabOffset = _thumbSize * 0.5f;
        position = _position + (at < start ? -1f : 1f) * MathF.Max(_thumbSize, 0.1f);
    }

    public void OnDragPrepare(PointerEvent eventData) => eventData.useDragThreshold = false;

    public void OnDragStart(PointerEvent eventData) { }

    public void OnDragMove(PointerEvent eventData)
    {
        if (eventData.button != InputButton.Left || !IsUsable() || transform is not LayoutRect track)
            return;
        float at = Growth.Along(track, eventData.position, _growth);
        float room = 1f - _thumbSize;
        position = room <= 0f ? 0f : (at - _grabOffset) / room;
    }

    public override void OnNavigated(SelectionEvent eventData)
    {
        int step = Growth.Step(_growth, eventData.direction);
        if (step == 0 || !IsUsable())
        {
            base.OnNavigated(eventData);
            return;
        }
        eventData.Use();
        position = _position + step * (_stepCount > 1 ? 1f / (_stepCount - 1) : 0.1f);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowPosition();
    }

    private void Set(float p, bool notify)
    {
        p = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
        if (_stepCount > 1)
            p = MathF.Round(p * (_stepCount - 1)) / (_stepCount - 1);
        if (p == _position)
        {
            ShowPosition();
            return;
        }
        _position = p;
        ShowPosition();
        if (notify)
            positionChanged.Invoke(p);
    }

    private void ShowPosition()
    {
        if (IsDestroyed || handle == null)
            return;
        float start = _position * (1f - _thumbSize);
        Growth.Span(_handle!, _growth, start, start + _thumbSize);
    }
}
