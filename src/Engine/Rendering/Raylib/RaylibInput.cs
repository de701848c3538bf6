/*
 * Translates raylib's polled device state into the engine's own key codes, coordinates and text.
 * The key table is built once, when the type is initialised, and each Feed call walks it, then
 * passes on mouse buttons, pointer, wheel and typed characters. Keys and buttons go over as held
 * or not held, while text goes over as single events. Feed belongs once after each poll: a second
 * call would find the character queue empty but send a pressed Backspace or Enter again.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Feeds raylib's keyboard, mouse and typed text of the last poll into <see cref="Input"/>.</summary>
internal static class RaylibInput
{
    private static readonly (KeyboardKey From, KeyCode To)[] Keys = BuildKeyMap();

    /// <summary>
    /// The height must be in the same units as raylib's mouse position, since the pointer's y is
    /// subtracted from it.
    /// </summary>
    public static void Feed(int windowHeight)
    {
        // Installed again after a world reset took it away (tests); the window is open while input is fed.
        if (!SystemClipboard.installed)
            SystemClipboard.Install(() => Raylib.GetClipboardText_() ?? "", text => Raylib.SetClipboardText(text));
        // Keys that are up are fed too, as false, which is how a release reaches the engine.
        foreach (var (from, to) in Keys)
            Input.FeedKey(to, Raylib.IsKeyDown(from));
        // Button numbers are shared by both sides: 0 to 6 are raylib's seven buttons, left to
        // back, cast without a table.
        for (int button = 0; button <= 6; button++)
            Input.FeedMouseButton(button, Raylib.IsMouseButtonDown((MouseButton)button));
        // With a window height of 720, a pointer at y 700 is fed as 20.
        Vector2 mouse = Raylib.GetMousePosition();
        // raylib counts y down from the top; the engine counts it up from the bottom.
        Input.FeedMousePosition(new Vector2(mouse.X, windowHeight - mouse.Y));
        Vector2 wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            Input.FeedScroll(wheel);
        // Each call takes one codepoint off raylib's queue and 0 means it is empty, so the loop
        // drains it. A codepoint above 0xFFFF becomes a string of two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            Input.FeedText(char.ConvertFromUtf32(c));
        // The character queue carries printable text only, so Backspace is added from its key
        // state, after the typed characters. Key repeat counts here, so holding it keeps deleting.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            Input.FeedText('\b');
        // Enter has no repeat check: holding it gives one line break.
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            Input.FeedText('\n');
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.CapsLock, KeyCode.CapsLock),
            (KeyboardKey.ScrollLock, KeyCode.ScrollLock), (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.PrintScreen, KeyCode.Print),
            (KeyboardKey.Pause, KeyCode.Pause), (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.RightSuper, KeyCode.RightCommand), (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        // Adding an offset works only while both enums number their letters consecutively; i = 25
        // pairs Z with Z.
        for (int i = 0; i < 26; i++)
            map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            // The keypad digits have key codes of their own, so keypad 5 and the 5 of the top row
            // stay distinct.
            map.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++)
            map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return map.ToArray();
    }
}
