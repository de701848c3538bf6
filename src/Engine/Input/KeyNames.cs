namespace Engine;

/// <summary>
/// Keys named as text, beside key codes: the code's own name in any case ("Space", "leftshift"), and the short
/// names people write: "space", "return"/"enter", "esc", "up", "down", "left", "right", "left shift", "right ctrl",
/// "left alt", "tab", "backspace", "delete", a letter ("a"), a digit ("1", the top row), "f1" … "f15", and
/// "[1]" … "[9]" for the keypad.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Short = new(StringComparer.OrdinalIgnoreCase)
    {
        ["enter"] = KeyCode.Return, ["esc"] = KeyCode.Escape, ["up"] = KeyCode.UpArrow, ["down"] = KeyCode.DownArrow,
        ["left"] = KeyCode.LeftArrow, ["right"] = KeyCode.RightArrow, ["ctrl"] = KeyCode.LeftControl,
        ["shift"] = KeyCode.LeftShift, ["alt"] = KeyCode.LeftAlt, ["left ctrl"] = KeyCode.LeftControl,
        ["right ctrl"] = KeyCode.RightControl, ["left shift"] = KeyCode.LeftShift, ["right shift"] = KeyCode.RightShift,
        ["left alt"] = KeyCode.LeftAlt, ["right alt"] = KeyCode.RightAlt, ["page up"] = KeyCode.PageUp,
        ["page down"] = KeyCode.PageDown,
    };

    /// <summary>The key a name stands for; false for a name no key has.</summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name))
            return false;
        string n = name.Trim();
        if (Short.TryGetValue(n, out key))
            return true;
        if (n.Length == 1 && char.IsAsciiDigit(n[0]))
            return Enum.TryParse("Alpha" + n, out key);
        if (n.Length == 3 && n[0] == '[' && n[2] == ']' && char.IsAsciiDigit(n[1]))
            return Enum.TryParse("Keypad" + n[1], out key);
        return Enum.TryParse(n.Replace(" ", ""), ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(n, out _);
    }

    /// <summary>The key a name stands for; throws <see cref="ArgumentException"/> naming the text for an unknown name.</summary>
    public static KeyCode Parse(string name) =>
        TryParse(name, out KeyCode key) ? key : throw new ArgumentException("unknown key name '" + name + "' (a key code's name such as Space, or space, a, 1, up, left shift)");
}
