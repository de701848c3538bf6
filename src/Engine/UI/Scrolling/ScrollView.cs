// Scrolling: the scroll rectangle with drag, inertia and elastic bounds. Uses Events, UI, Clipping, Scene, Loop,
// Math and Log.

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the scroll wheel. Movement can be
/// unrestricted, elastic (the content may be pulled past its edges and springs back) or clamped (it
/// stops at them). After a drag the content glides on with its velocity, slowing by
/// <see cref="decelerationRate"/> per second, when <see cref="inertia"/> is on. Normalised positions run
/// from 0 at the left or bottom to 1 at the right or top; content that fits the viewport reads 0 (or 1
/// when it sticks out past the viewport's lower edge).
/// </summary>
public class ScrollView : Behaviour, IDragPrepareReceiver, IDragStartReceiver, IDragMoveReceiver, IDragEndReceiver, IWheelReceiver
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;
    private bool _dragging;
    private bool _scrolling;

    public LayoutRect? content { get; set; }

    /// <summary>The visible window; the scroll rect's own rectangle when unset.</summary>
    public LayoutRect? viewport { get; set; }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds (roughly) the elastic spring takes to bring the content back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units the content moves per unit of scroll wheel (one notch of a mouse wheel is one unit).</summary>
    public float scrollSensitivity { get; set; } = DefaultWheelDistance;

    /// <summary>About two lines of text at the usual font sizes.</summary>
    public const float DefaultWheelDistance = 30f;

    private Scrollbar? _horizontalBar, _verticalBar;
    private Action<float>? _horizontalBarMoved, _verticalBarMoved;

    /// <summary>A scrollbar that shows and sets the horizontal position; the object at <see cref="horizontalBarPath"/> below this one unless set.</summary>
    public Scrollbar? horizontalBar
    {
        get => _horizontalBar;
        set => Attach(ref _horizontalBar, value, ref _horizontalBarMoved, 0);
    }

    /// <summary>A scrollbar that shows and sets the vertical position.</summary>
    public Scrollbar? verticalBar
    {
        get => _verticalBar;
        set => Attach(ref _verticalBar, value, ref _verticalBarMoved, 1);
    }

    /// <summary>Path of the horizontal scrollbar below this object, for scene files.</summary>
    public string horizontalBarPath { get; set; } = "";

    /// <summary>Path of the vertical scrollbar below this object, for scene files.</summary>
    public string verticalBarPath { get; set; } = "";

    /// <summary>Content velocity in layout units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Path of the content below this object, for scene files (used when <see cref="content"/> is unset).</summary>
    public string contentPath { get; set; } = "";

    /// <summary>Path of the viewport below this object, for scene files (used when <see cref="viewport"/> is unset).</summary>
    public string viewportPath { get; set; } = "";

    /// <summary>Raised with <see cref="normalizedPosition"/> when the content or the bounds moved.</summary>
    public Vector2Event onValueChanged { get; } = new();

    public LayoutRect viewRect => viewport ?? transform as LayoutRect
        ?? throw new InvalidOperationException("ScrollView on '" + name + "' needs a LayoutRect");

    public bool isDragging => _dragging;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnDragPrepare(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left)
            velocity = Vector2.Zero;
    }

    public void OnDragStart(PointerEvent eventData)
    {
        if (eventData.button != InputButton.Left || !isActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        _pointerStartLocal = ToViewLocal(eventData.position);
        _contentStartPosition = content.anchorOffset;
        _dragging = true;
    }

    public void OnDragMove(PointerEvent eventData)
    {
        if (!_dragging || eventData.button != InputButton.Left || !isActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        Vector2 pointerDelta = ToViewLocal(eventData.position) - _pointerStartLocal;
        Vector2 position = _contentStartPosition + pointerDelta;
        Vector2 offset = CalculateOffset(position - content.anchorOffset);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnDragEnd(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left)
            _dragging = false;
    }

    public void OnWheel(PointerEvent eventData)
    {
        if (!isActiveAndEnabled || content == null)
            return;
        UpdateBounds();
        Vector2 delta = eventData.scrollDelta;
        // The wheel counts up as positive; moving the content down shows what lies above.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (eventData.IsScrolling())
            _scrolling = true;
        Vector2 position = content.anchorOffset + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped)
            position += CalculateOffset(position - content.anchorOffset);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void Awake() => ResolvePaths();

    protected override void Start() => ResolvePaths();

    protected override void OnEnable()
    {
        _dragging = false;
        _scrolling = false;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (content == null)
            return;
        float dt = Time.unscaledDeltaTime;
        UpdateBounds();
        Vector2 offset = CalculateOffset(Vector2.Zero);
        Vector2 v = velocity;
        if (!_dragging && (offset != Vector2.Zero || v != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = content.anchorOffset;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis), speed = Get(v, axis);
                float p = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    float smoothTime = _scrolling ? elasticity * 3f : elasticity;
                    p = SmoothDamp(p, p + off, ref speed, smoothTime, dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (inertia)
                {
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    p += speed * dt;
                }
                else
                    speed = 0f;
                position = With(position, axis, p);
                v = With(v, axis, speed);
            }
            velocity = v;
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.anchorOffset);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            Vector2 newVelocity = (content.anchorOffset - _prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        UpdateBounds();
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.anchorOffset != _prevPosition)
        {
            onValueChanged.Invoke(normalizedPosition);
            ShowOnBars();
            _prevPosition = content.anchorOffset;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
        }
        _scrolling = false;
    }

    private void ResolvePaths()
    {
        content ??= Find(contentPath);
        viewport ??= Find(viewportPath);
        if (_horizontalBar == null && Find(horizontalBarPath) is { } h)
            horizontalBar = h.sceneObject.FindComponent<Scrollbar>();
        if (_verticalBar == null && Find(verticalBarPath) is { } v)
            verticalBar = v.sceneObject.FindComponent<Scrollbar>();
    }

    private void Attach(ref Scrollbar? field, Scrollbar? bar, ref Action<float>? listener, int axis)
    {
        if (field == bar)
            return;
        if (field != null && listener != null)
            field.positionChanged.RemoveListener(listener);
        field = bar;
        if (bar == null)
            return;
        listener ??= axis == 0 ? p => horizontalNormalizedPosition = p : p => verticalNormalizedPosition = p;
        bar.positionChanged.AddListener(listener);
        ShowOnBars();
    }

    /// <summary>The bars show the share of the content in view and where the view is, without telling it back.</summary>
    private void ShowOnBars()
    {
        if (content == null || (_horizontalBar == null && _verticalBar == null))
            return;
        if (_horizontalBar != null)
        {
            _horizontalBar.thumbSize = _contentBounds.width > 0f ? Math.Clamp(_viewBounds.width / _contentBounds.width, 0f, 1f) : 1f;
            _horizontalBar.SetPositionQuietly(GetNormalizedPosition(0));
        }
        if (_verticalBar != null)
        {
            _verticalBar.thumbSize = _contentBounds.height > 0f ? Math.Clamp(_viewBounds.height / _contentBounds.height, 0f, 1f) : 1f;
            _verticalBar.SetPositionQuietly(GetNormalizedPosition(1));
        }
    }

    private LayoutRect? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (transform.Find(path) is LayoutRect found)
            return found;
        ConsoleLog.LogWarning("ScrollView on '" + name + "': no child LayoutRect at '" + path + "'");
        return null;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        float viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null)
            return;
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        float viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        float hidden = contentSize - viewSize;
        float contentMinTarget = (axis == 0 ? _viewBounds.xMin : _viewBounds.yMin) - value * hidden;
        float shift = contentMinTarget - (axis == 0 ? _contentBounds.xMin : _contentBounds.yMin);
        if (MathF.Abs(shift) <= 0.01f)
            return;
        Vector2 position = content.anchorOffset;
        content.anchorOffset = With(position, axis, Get(position, axis) + shift);
        velocity = With(velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>Moves the content on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null)
            return;
        Vector2 current = content.anchorOffset;
        if (!horizontal)
            position.X = current.X;
        if (!vertical)
            position.Y = current.Y;
        if (position != current)
            content.anchorOffset = position;
    }

    /// <summary>How far the content must move to be back in bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
            return offset;
        if (horizontal)
            offset.X = AxisOffset(_contentBounds.xMin + delta.X, _contentBounds.xMax + delta.X, _viewBounds.xMin, _viewBounds.xMax);
        if (vertical)
            offset.Y = AxisOffset(_contentBounds.yMin + delta.Y, _contentBounds.yMax + delta.Y, _viewBounds.yMin, _viewBounds.yMax);
        return offset;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        if (min > viewMin)
            return viewMin - min;
        if (max < viewMax)
            return viewMax - max;
        return 0f;
    }

    /// <summary>
    /// The view's rectangle and the content's bounds in the view's space; content smaller than the view is
    /// taken as view-sized around its pivot, so that it stays where its pivot puts it.
    /// </summary>
    private void UpdateBounds()
    {
        LayoutRect view = viewRect;
        _viewBounds = view.rect;
        if (content == null)
        {
            _contentBounds = default;
            return;
        }
        Matrix4x4 toView = content.localToWorldMatrix * view.worldToLocalMatrix;
        Rect b = Clip.Bounds(content.rect, toView);
        float x0 = b.xMin, x1 = b.xMax, y0 = b.yMin, y1 = b.yMax;
        FitToView(ref x0, ref x1, _viewBounds.width, content.pivot.X);
        FitToView(ref y0, ref y1, _viewBounds.height, content.pivot.Y);
        _contentBounds = Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Widens bounds shorter than the view to the view's size, keeping the point the pivot marks.</summary>
    private static void FitToView(ref float min, ref float max, float viewSize, float pivot)
    {
        float excess = viewSize - (max - min);
        if (excess <= 0f)
            return;
        float centre = (min + max) * 0.5f - excess * (pivot - 0.5f);
        min = centre - viewSize * 0.5f;
        max = centre + viewSize * 0.5f;
    }

    private Vector2 ToViewLocal(Vector2 screen)
    {
        LayoutRectMath.ScreenPointToLocalPointInRectangle(viewRect, screen, null, out Vector2 local);
        return local;
    }

    /// <summary>The distance an elastic drag actually moves when pulled <paramref name="overStretching"/> past the edge.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // No overshoot past the target.
        if (target - current > 0f == output > target)
        {
            output = target;
            speed = (output - target) / dt;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
}
