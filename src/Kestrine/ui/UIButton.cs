// ui: the script-facing widgets (button, hyperlink texts, hot areas, progress bar, scroll widgets, grey image, data
// holder). Uses the engine's UI, scene, rendering and routines, and Util for logging.

using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>
/// The game's press button: hands pointer down, up and click to script callbacks, grows by 5 % while held
/// (keeping the centre of a non-centred button in place) and, when asked, repeats the click while held.
/// </summary>
public class UIButton : UIImage, IClickReceiver, IPressReceiver, IReleaseReceiver
{
    private const string LongClick = "OnLongClick";

    public PointerEventCallback? onPointerClick;
    public PointerEventCallback? onPointerDown;
    public PointerEventCallback? onPointerUp;

    /// <summary>A slot for the scripts' click sound; the button never calls it.</summary>
    public static Action? playAudioFunc;

    private bool _enabled = true;
    public const float MAX_SCALE = 0.05f;
    public const float TWEEN_TIME = 0.08f;
    private LayoutRect? _rect;
    private bool _clickScale = true;
    private int _scaleType;
    private float _originalX = -1f, _originalY = -1f;
    private Vector3 _originalScale;
    private bool _enabledContinuousClick;
    private float _startTriggerTime = 0.3f;
    private float _triggerInterval = 0.05f;

    /// <summary>When false the pointer handlers deliver nothing. Clearing it while held also ends a running repeat.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
                CancelInvoke(LongClick);
        }
    }

    public bool ClickScale
    {
        get => _clickScale;
        set => _clickScale = value;
    }

    /// <summary>Repeat the click while held; clearing it while held ends a running repeat.</summary>
    public bool EnableContinuousClick
    {
        set
        {
            _enabledContinuousClick = value;
            if (!value)
                CancelInvoke(LongClick);
        }
    }

    public float StartTriggerTime
    {
        set => _startTriggerTime = value;
    }

    public float TriggerInterval
    {
        set => _triggerInterval = value;
    }

    public int scaleType => _scaleType;
    public Vector2 originalPosition => new(_originalX, _originalY);

    private LayoutRect Rect => _rect ??= layoutRect;

    protected override void Awake()
    {
        base.Awake();
        takesPointer = true;
        _rect = layoutRect;
    }

    public void OnPressed(PointerEvent eventData)
    {
        if (!_enabled)
            return;
        Tell(onPointerDown, eventData);
        if (_clickScale)
        {
            if (_originalX == -1f && _originalY == -1f)
                UpdateOriginalPosition();
            _originalScale = transform.localScale;
            _scaleType = 1;
            PlayScaleEffect();
        }
        if (_enabledContinuousClick)
            Invoke(LongClick, _startTriggerTime);
    }

    public void OnReleased(PointerEvent eventData)
    {
        if (!_enabled)
        {
            // A button disabled while held still lets go: it shrinks back and stops repeating, but tells no script.
            CancelInvoke(LongClick);
            if (_scaleType == 1)
                Release();
            return;
        }
        Tell(onPointerUp, eventData);
        if (_clickScale)
            Release();
        CancelInvoke(LongClick);
    }

    public void OnClicked(PointerEvent eventData)
    {
        if (_enabled)
            Tell(onPointerClick, eventData);
    }

    private void OnLongClick()
    {
        // A repeat whose script fails stops: the next one would only fail again, twenty times a second.
        if (Tell(onPointerClick, null))
            Invoke(LongClick, _triggerInterval);
    }

    /// <summary>
    /// Calls a script callback; its error is logged here so that the button's own work after it (the press
    /// scale, the end of a repeat) still happens. False when the callback failed.
    /// </summary>
    private static bool Tell(PointerEventCallback? callback, PointerEvent? eventData)
    {
        if (callback == null)
            return true;
        try
        {
            callback(eventData);
            return true;
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
            return false;
        }
    }

    public void UpdateOriginalPosition()
    {
        Vector3 p = Rect.localPosition;
        _originalX = p.X;
        _originalY = p.Y;
    }

    private void Release()
    {
        _scaleType = 2;
        PlayScaleEffect();
    }

    public void PlayScaleEffect()
    {
        transform.localScale = _scaleType == 1
            ? new Vector3(_originalScale.X * (1f + MAX_SCALE), _originalScale.Y * (1f + MAX_SCALE), 1f)
            : _originalScale;
        if (Rect.pivot == new Vector2(0.5f, 0.5f))
            return;
        Vector2 size = Rect.sizeOffset;
        Rect.localPosition = _scaleType == 1
            ? new Vector3(_originalX - size.X * 0.5f * MAX_SCALE, _originalY + size.Y * 0.5f * MAX_SCALE, 0f)
            : new Vector3(_originalX, _originalY, 0f);
    }

    /// <summary>The animated press: grows (or shrinks back after a release, or both for a pulse) over <see cref="TWEEN_TIME"/>.</summary>
    public IEnumerator DoTween()
    {
        float t = 0f;
        while (true)
        {
            if (t >= TWEEN_TIME)
                yield break;
            t += Time.deltaTime;
            float p = Math.Clamp(_scaleType == 2 ? (TWEEN_TIME - t) / TWEEN_TIME : t / TWEEN_TIME, 0f, 1f);
            transform.localScale = new Vector3(1f + MAX_SCALE * p, 1f + MAX_SCALE * p, 1f);
            Vector2 size = Rect.sizeOffset;
            Rect.localPosition = new Vector3(_originalX + p * (size.X * -0.5f * MAX_SCALE), _originalY + p * (size.Y * 0.5f * MAX_SCALE), 0f);
            if (_scaleType == 3 && t >= TWEEN_TIME)
            {
                _scaleType = 2;
                t = 0f;
            }
            yield return null;
        }
    }
}
