// Input: pointer, touch and key state for a frame, and the recording and replay of input scripts. Uses Loop (the
// frame host and time) only.

using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Keyboard, pointer and touch state of the current frame. The window host feeds it between
/// <see cref="BeginFrame"/> (called by the frame loop first thing each frame) and the frame's updates:
/// <see cref="FeedKey"/>, <see cref="FeedMouseButton"/>, <see cref="FeedMousePosition"/>,
/// <see cref="FeedScroll"/> and <see cref="FeedText(char)"/>. The pointer doubles as one touch
/// (finger 0, held while the left button is down) unless <see cref="touchFromMouse"/> is off.
/// </summary>
public static class Input
{
    private const int KeySlots = 512;
    private static readonly bool[] Held = new bool[KeySlots];
    private static readonly bool[] Down = new bool[KeySlots];
    private static readonly bool[] Up = new bool[KeySlots];
    private static readonly StringBuilder Typed = new();
    private static string _inputString = "";
    private static bool _inputStringStale;
    private static bool _anyDown;
    private static Vector2 _mouse;
    private static Vector2 _mouseAtFrameStart;
    private static Vector2 _scroll;
    private static Touch _touch;
    private static bool _touchActive;
    private static float _touchStartedAt;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(_mouse.X, _mouse.Y, 0f);

    public static Vector2 mouseScrollDelta => _scroll;

    /// <summary>
    /// When false, the window's feeds (the public Feed methods) are ignored: an input replay drives Input
    /// instead, so the real pointer and keyboard cannot disturb it.
    /// </summary>
    public static bool liveInput { get; set; } = true;

    /// <summary>Told of every change that reaches Input, live or replayed.</summary>
    internal static InputRecorder? recorder { get; set; }

    /// <summary>When true (the default), the left mouse button and pointer act as one touch.</summary>
    public static bool touchFromMouse { get; set; } = true;

    public static bool touchSupported => touchFromMouse;
    public static bool multiTouchEnabled { get; set; }

    public static bool GetKey(KeyCode key) => Held[Slot(key)];
    public static bool GetKeyDown(KeyCode key) => Down[Slot(key)];
    public static bool GetKeyUp(KeyCode key) => Up[Slot(key)];

    /// <summary>The key named by text (see <see cref="KeyNames"/>), e.g. GetKey("space").</summary>
    public static bool GetKey(string name) => GetKey(KeyNames.Parse(name));
    public static bool GetKeyDown(string name) => GetKeyDown(KeyNames.Parse(name));
    public static bool GetKeyUp(string name) => GetKeyUp(KeyNames.Parse(name));

    public static bool GetMouseButton(int button) => Held[MouseSlot(button)];
    public static bool GetMouseButtonDown(int button) => Down[MouseSlot(button)];
    public static bool GetMouseButtonUp(int button) => Up[MouseSlot(button)];

    /// <summary>True in the frame in which any key or mouse button went down.</summary>
    public static bool anyKeyDown => _anyDown;

    public static bool anyKey
    {
        get
        {
            for (int i = 0; i < KeySlots; i++)
            {
                if (Held[i])
                    return true;
            }
            return false;
        }
    }

    /// <summary>Characters typed this frame; "\b" for backspace and "\n" for return, as typed.</summary>
    public static string inputString
    {
        get
        {
            if (_inputStringStale)
            {
                _inputString = Typed.ToString();
                _inputStringStale = false;
            }
            return _inputString;
        }
    }

    public static int touchCount => _touchActive ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || !_touchActive)
            throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        return _touch;
    }

    /// <summary>Starts a new input frame: clears this-frame transitions and typed text.</summary>
    public static void BeginFrame()
    {
        Array.Clear(Down);
        Array.Clear(Up);
        _anyDown = false;
        _scroll = Vector2.Zero;
        if (Typed.Length > 0)
        {
            Typed.Clear();
            _inputStringStale = true;
        }
        _mouseAtFrameStart = _mouse;
        if (_touchActive && _touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            _touchActive = false;
        else if (_touchActive)
        {
            _touch.phase = TouchPhase.Stationary;
            _touch.deltaPosition = Vector2.Zero;
        }
    }

    /// <summary>A key went down (<paramref name="pressed"/> true) or up. Repeated presses while held are ignored.</summary>
    public static void FeedKey(KeyCode key, bool pressed)
    {
        if (liveInput)
            ApplyKey(key, pressed);
    }

    public static void FeedMouseButton(int button, bool pressed)
    {
        if (liveInput)
            ApplyMouseButton(button, pressed);
    }

    /// <summary>The pointer moved to a screen position (pixels, origin bottom left).</summary>
    public static void FeedMousePosition(Vector2 position)
    {
        if (liveInput)
            ApplyMousePosition(position);
    }

    public static void FeedScroll(Vector2 delta)
    {
        if (liveInput)
            ApplyScroll(delta);
    }

    public static void FeedText(char c)
    {
        if (liveInput)
            ApplyText(c.ToString());
    }

    public static void FeedText(string text)
    {
        if (liveInput)
            ApplyText(text);
    }

    internal static void ApplyKey(KeyCode key, bool pressed)
    {
        int slot = Slot(key);
        if (Held[slot] != pressed)
            recorder?.Key(key, pressed);
        SetSlot(slot, pressed);
    }

    internal static void ApplyMouseButton(int button, bool pressed)
    {
        int slot = MouseSlot(button);
        if (Held[slot] != pressed)
            recorder?.MouseButton(button, pressed);
        bool was = Held[slot];
        SetSlot(slot, pressed);
        if (button == 0 && touchFromMouse && was != pressed)
            FeedTouchButton(pressed);
    }

    internal static void ApplyMousePosition(Vector2 position)
    {
        if (position != _mouse)
            recorder?.MousePosition(position);
        _mouse = position;
        if (_touchActive && _touch.phase == TouchPhase.Began)
        {
            // Hosts may report the button before the position: a touch begins where the pointer is this frame.
            _touch.position = _touch.rawPosition = position;
        }
        else if (_touchActive && _touch.phase is TouchPhase.Stationary or TouchPhase.Moved)
        {
            _touch.deltaPosition = position - _mouseAtFrameStart;
            _touch.position = position;
            _touch.rawPosition = position;
            _touch.phase = _touch.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
    }

    internal static void ApplyScroll(Vector2 delta)
    {
        if (delta != Vector2.Zero)
            recorder?.Scroll(delta);
        _scroll += delta;
    }

    internal static void ApplyText(string text)
    {
        if (text.Length > 0)
            recorder?.Text(text);
        Typed.Append(text);
        _inputStringStale = true;
    }

    /// <summary>Releases everything (lost focus, or a fresh run).</summary>
    public static void ReleaseAll()
    {
        for (int i = 0; i < KeySlots; i++)
        {
            if (!Held[i])
                continue;
            if (i >= (int)KeyCode.Mouse0 && i <= (int)KeyCode.Mouse6)
                recorder?.MouseButton(i - (int)KeyCode.Mouse0, false);
            else
                recorder?.Key((KeyCode)i, false);
            SetSlot(i, false);
        }
        if (_touchActive)
            _touch.phase = TouchPhase.Canceled;
    }

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        Typed.Clear();
        _inputString = "";
        _inputStringStale = false;
        _anyDown = false;
        _mouse = _mouseAtFrameStart = _scroll = Vector2.Zero;
        _touchActive = false;
        _touch = default;
        touchFromMouse = true;
        liveInput = true;
        recorder = null;
    }

    private static void FeedTouchButton(bool pressed)
    {
        if (pressed)
        {
            bool quickRetap = _touch.tapCount > 0 && Time.unscaledTime - _touchStartedAt < 0.3f;
            _touch = new Touch
            {
                fingerId = 0,
                position = _mouse,
                rawPosition = _mouse,
                phase = TouchPhase.Began,
                tapCount = quickRetap ? _touch.tapCount + 1 : 1,
            };
            _touchActive = true;
            _touchStartedAt = Time.unscaledTime;
        }
        else if (_touchActive)
        {
            _touch.phase = TouchPhase.Ended;
            _touch.position = _mouse;
        }
    }

    private static void SetSlot(int slot, bool pressed)
    {
        if (pressed == Held[slot])
            return;
        Held[slot] = pressed;
        if (pressed)
        {
            Down[slot] = true;
            _anyDown = true;
        }
        else
            Up[slot] = true;
    }

    private static int Slot(KeyCode key)
    {
        int slot = (int)key;
        if ((uint)slot >= KeySlots)
            throw new ArgumentOutOfRangeException(nameof(key), "not a key: " + key);
        return slot;
    }

    private static int MouseSlot(int button)
    {
        if ((uint)button > 6)
            throw new ArgumentOutOfRangeException(nameof(button), "mouse buttons are 0 to 6");
        return (int)KeyCode.Mouse0 + button;
    }
}
