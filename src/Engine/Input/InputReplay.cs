namespace Engine;

/// <summary>
/// Feeds the events of an input script (see InputScript.cs for the format) into <see cref="Input"/>:
/// each frame, after the window's own input, every event that is due by frame number or by time, in file
/// order. While it runs, the window's live input is ignored.
/// </summary>
public sealed class InputReplay
{
    private readonly List<InputEvent> _events;
    private int _next;

    public InputReplay(IEnumerable<InputEvent> events) => _events = new List<InputEvent>(events);

    public static InputReplay Load(string path) => new(InputScript.Parse(File.ReadAllText(path), path));

    public static InputReplay Parse(string text, string sourceName = "input") => new(InputScript.Parse(text, sourceName));

    public int eventCount => _events.Count;

    /// <summary>Events fed so far.</summary>
    public int fedCount => _next;

    public bool finished => _next >= _events.Count;

    /// <summary>Feeds the events due at <paramref name="frame"/> / <paramref name="time"/>; returns how many.</summary>
    public int Feed(int frame, float time)
    {
        int fed = 0;
        while (_next < _events.Count && _events[_next].IsDue(frame, time))
        {
            Apply(_events[_next++]);
            fed++;
        }
        return fed;
    }

    /// <summary>Feeds the events due in the current frame (<see cref="Time.frameCount"/>, <see cref="Time.unscaledTime"/>).</summary>
    public int FeedCurrentFrame() => Feed(Time.frameCount, Time.unscaledTime);

    private static void Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.Move:
                Input.ApplyMousePosition(e.vector);
                break;
            case InputEventKind.Down:
            case InputEventKind.Up:
                Input.ApplyMouseButton(e.button, e.kind == InputEventKind.Down);
                break;
            case InputEventKind.Scroll:
                Input.ApplyScroll(e.vector);
                break;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                Input.ApplyKey(e.key, e.kind == InputEventKind.KeyDown);
                break;
            case InputEventKind.Text:
                Input.ApplyText(e.text);
                break;
        }
    }
}
