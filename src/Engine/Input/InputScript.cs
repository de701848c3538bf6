// Input script: a text file of timed pointer and key events, one per line, that InputReplay feeds into
// Input and InputRecorder writes.
//
//   # comment                    blank lines and lines starting with '#' are skipped
//   f12 move 400 300             at frame 12: the pointer moves to (400, 300), screen pixels, origin bottom left
//   f12 down 0                   mouse button 0 (left; 1 right, 2 middle, up to 6) goes down
//   f14 up 0                     ... and up
//   f20 scroll 0 -1              scroll wheel by (x, y); y > 0 is away from the user
//   f21 key Space down           a key by its KeyCode name (A, Alpha1, Return, LeftShift, ...) goes down
//   f22 key Space up
//   f23 text hi there            typed text: the rest of the line after one space; \n \b \t \\ are escapes
//   t1.5 down 0                  "t" instead of "f": at 1.5 s of unscaled time instead of at a frame
//
// Frames count as Time.frameCount does (the first frame is 1); events are fed in file order, each one in
// the first frame at or after its frame or time, after the window's own input of that frame. Numbers use
// the invariant culture (a '.' for decimals).

using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

public enum InputEventKind
{
    Move,
    Down,
    Up,
    Scroll,
    KeyDown,
    KeyUp,
    Text,
}

/// <summary>One line of an input script.</summary>
public readonly record struct InputEvent(bool byTime, int frame, float time, InputEventKind kind, Vector2 vector, int button, KeyCode key, string text)
{
    public bool IsDue(int currentFrame, float currentTime) => byTime ? currentTime >= time : currentFrame >= frame;
}

/// <summary>Reads and writes the lines of an input script.</summary>
public static class InputScript
{
    public static List<InputEvent> Parse(string text, string sourceName)
    {
        var events = new List<InputEvent>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#')
                continue;
            try
            {
                events.Add(ParseLine(line.TrimStart()));
            }
            catch (FormatException e)
            {
                throw new FormatException(sourceName + ":" + (i + 1) + ": " + e.Message + " in \"" + trimmed + "\"", e);
            }
        }
        return events;
    }

    public static string Format(in InputEvent e)
    {
        var sb = new StringBuilder();
        sb.Append(e.byTime ? "t" + e.time.ToString("R", CultureInfo.InvariantCulture) : "f" + e.frame.ToString(CultureInfo.InvariantCulture));
        sb.Append(' ');
        switch (e.kind)
        {
            case InputEventKind.Move:
                sb.Append("move ").Append(Num(e.vector.X)).Append(' ').Append(Num(e.vector.Y));
                break;
            case InputEventKind.Scroll:
                sb.Append("scroll ").Append(Num(e.vector.X)).Append(' ').Append(Num(e.vector.Y));
                break;
            case InputEventKind.Down:
            case InputEventKind.Up:
                sb.Append(e.kind == InputEventKind.Down ? "down " : "up ").Append(e.button.ToString(CultureInfo.InvariantCulture));
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                sb.Append("key ").Append(e.key).Append(e.kind == InputEventKind.KeyDown ? " down" : " up");
                break;
            case InputEventKind.Text:
                sb.Append("text ").Append(Escape(e.text));
                break;
        }
        return sb.ToString();
    }

    private static InputEvent ParseLine(string line)
    {
        int space = line.IndexOf(' ');
        if (space < 0)
            throw new FormatException("expected a time and an event");
        string when = line[..space];
        string rest = line[(space + 1)..];
        bool byTime;
        int frame = 0;
        float time = 0f;
        if (when.Length > 1 && when[0] == 'f' && int.TryParse(when.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out frame))
            byTime = false;
        else if (when.Length > 1 && when[0] == 't' && float.TryParse(when.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out time) && time >= 0f)
            byTime = true;
        else
            throw new FormatException("'" + when + "' is neither a frame (f12) nor a time (t1.5)");

        int verbEnd = rest.IndexOf(' ');
        string verb = verbEnd < 0 ? rest : rest[..verbEnd];
        string args = verbEnd < 0 ? "" : rest[(verbEnd + 1)..];
        if (verb == "text")
            return new InputEvent(byTime, frame, time, InputEventKind.Text, default, 0, KeyCode.None, Unescape(args));

        string[] a = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "move":
            case "scroll":
                Expect(a, 2, verb + " x y");
                return new InputEvent(byTime, frame, time, verb == "move" ? InputEventKind.Move : InputEventKind.Scroll,
                    new Vector2(Float(a[0]), Float(a[1])), 0, KeyCode.None, "");
            case "down":
            case "up":
            {
                Expect(a, 1, verb + " button");
                if (!int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out int button) || button > 6)
                    throw new FormatException("mouse buttons are 0 to 6, not '" + a[0] + "'");
                return new InputEvent(byTime, frame, time, verb == "down" ? InputEventKind.Down : InputEventKind.Up, default, button, KeyCode.None, "");
            }
            case "key":
            {
                Expect(a, 2, "key NAME down|up");
                if (!Enum.TryParse(a[0], ignoreCase: false, out KeyCode key) || !Enum.IsDefined(key) || int.TryParse(a[0], out _))
                    throw new FormatException("'" + a[0] + "' is not a key name");
                InputEventKind kind = a[1] switch
                {
                    "down" => InputEventKind.KeyDown,
                    "up" => InputEventKind.KeyUp,
                    _ => throw new FormatException("a key goes 'down' or 'up', not '" + a[1] + "'"),
                };
                return new InputEvent(byTime, frame, time, kind, default, 0, key, "");
            }
            default:
                throw new FormatException("unknown event '" + verb + "' (move, down, up, scroll, key, text)");
        }
    }

    private static void Expect(string[] args, int count, string usage)
    {
        if (args.Length != count)
            throw new FormatException("expected " + usage);
    }

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException("'" + s + "' is not a number");

    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string Escape(string s) =>
        s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\b", "\\b").Replace("\t", "\\t").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 == s.Length)
            {
                sb.Append(c);
                continue;
            }
            char n = s[++i];
            sb.Append(n switch
            {
                'n' => '\n',
                'b' => '\b',
                't' => '\t',
                'r' => '\r',
                '\\' => '\\',
                _ => throw new FormatException("unknown escape '\\" + n + "' (\\n \\b \\t \\r \\\\)"),
            });
        }
        return sb.ToString();
    }
}
