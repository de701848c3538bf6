using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.ui;

/// <summary>Watches a content rectangle: reports a size other than the one it started with, and (while asked) moves of its local position.</summary>
public class UIScrollContent : Behaviour, ILayoutRectResizeListener
{
    public UIEvent onSizeChange = new();
    public Action? onPositionChange;

    private LayoutRect? _transform;
    private Rect _rect;
    private Vector3 _oldPosition;

    protected override void Awake()
    {
        _transform = transform as LayoutRect;
        if (_transform == null)
            return;
        _rect = _transform.rect;
        _oldPosition = _transform.localPosition;
    }

    public void OnLayoutRectResized()
    {
        if (_transform != null && _transform.rect != _rect)
            onSizeChange.Invoke();
    }

    protected override void Update()
    {
        if (onPositionChange == null || _transform == null)
            return;
        Vector3 now = _transform.localPosition;
        if (Vector3.Distance(now, _oldPosition) < 0.00001f)
            return;
        onPositionChange();
        _oldPosition = now;
    }
}
