using System.Collections;
using System.Numerics;
using Engine;

namespace Corvel.ui;

/// <summary>
/// An image whose width shows a value out of a total. A new value is shown at once or reached over a number
/// of frames; an adding motion to a value below the shown one runs up to full, wraps and goes on from empty.
/// </summary>
public class UIProgressBar : UIImage
{
    private LayoutRect? _rect;
    private Vector2 _originalSize;
    private float _current;
    private float _total = 1f;
    private float _target;
    private float _targetTotal = 1f;
    private float _motionSize;
    private int _motionSpeed = 30;
    private Routine? _motion;

    public float current => _current;
    public float total => _total;
    public bool isMoving => _motion is { isDone: false };

    private LayoutRect Rect => _rect ??= layoutRect;

    protected override void Awake()
    {
        base.Awake();
        _rect = layoutRect;
        _originalSize = _rect.sizeOffset;
    }

    public void SetSize(float x, float y)
    {
        _originalSize = new Vector2(x, y);
        Rect.sizeOffset = _originalSize;
    }

    /// <summary>Frames a motion takes; values below 1 count as 1.</summary>
    public void SetMotionSpeed(int frame) => _motionSpeed = Math.Max(1, frame);

    public void SetValue(float current, float total, bool needMotion, bool isMotionAdd)
    {
        float c = MathF.Max(current, 0f), t = MathF.Max(total, 0f);
        if (_target == c && _total == t)
            return;
        _target = c;
        _targetTotal = t;
        if (_current > _total)
            _current = _total;
        dispose();
        if (!needMotion)
        {
            _current = _target;
            _total = _targetTotal;
            update();
            return;
        }
        float d = isMotionAdd && _current > _target ? _target + (_total - _current) : _target - _current;
        _motionSize = d / _motionSpeed;
        _motion = StartRoutine(DoMotion());
    }

    public void dispose()
    {
        if (_motion == null)
            return;
        StopRoutine(_motion);
        _motion = null;
    }

    // A total of 0 shows an empty bar.
    private void update()
    {
        float share = _total > 0f ? _current / _total : 0f;
        Rect.sizeOffset = new Vector2(share * _originalSize.X, _originalSize.Y);
    }

    private IEnumerator DoMotion()
    {
        while (MathF.Abs(_target - _current) > 1f)
        {
            float before = _current;
            _current += _motionSize;
            if (before < _target && _target < _current)
                _current = _target;
            if (_current > _total)
            {
                _current = _target == 0f ? 0f : _current - _total;
                _total = _targetTotal;
            }
            update();
            yield return null;
        }
        _current = _target;
        _total = _targetTotal;
        update();
    }
}
