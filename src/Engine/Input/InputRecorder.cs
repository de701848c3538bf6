namespace Engine;

/// <summary>
/// Writes every change that reaches <see cref="Input"/> (pointer moves, buttons, keys, scroll, typed text)
/// as an input script stamped with the frame number (see InputScript.cs). One recorder at a time; the
/// file is flushed at the end of each frame by <see cref="InputReplayHost"/> and closed by Dispose.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    public InputRecorder(TextWriter writer, bool ownsWriter = false)
    {
        if (Input.recorder != null)
            throw new InvalidOperationException("an input recorder is already running");
        _writer = writer;
        _ownsWriter = ownsWriter;
        _writer.WriteLine("# input script: <f frame | t seconds> <event> <arguments>");
        Input.recorder = this;
    }

    public static InputRecorder Create(string path) => new(new StreamWriter(path, append: false), ownsWriter: true);

    public int eventsWritten { get; private set; }

    public void Flush() => _writer.Flush();

    public void Dispose()
    {
        if (Input.recorder == this)
            Input.recorder = null;
        _writer.Flush();
        if (_ownsWriter)
            _writer.Dispose();
    }

    internal void Key(KeyCode key, bool pressed) =>
        Write(new InputEvent(false, Time.frameCount, 0f, pressed ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, 0, key, ""));

    internal void MouseButton(int button, bool pressed) =>
        Write(new InputEvent(false, Time.frameCount, 0f, pressed ? InputEventKind.Down : InputEventKind.Up, default, button, KeyCode.None, ""));

    internal void MousePosition(System.Numerics.Vector2 position) =>
        Write(new InputEvent(false, Time.frameCount, 0f, InputEventKind.Move, position, 0, KeyCode.None, ""));

    internal void Scroll(System.Numerics.Vector2 delta) =>
        Write(new InputEvent(false, Time.frameCount, 0f, InputEventKind.Scroll, delta, 0, KeyCode.None, ""));

    internal void Text(string text) =>
        Write(new InputEvent(false, Time.frameCount, 0f, InputEventKind.Text, default, 0, KeyCode.None, text));

    private void Write(in InputEvent e)
    {
        _writer.WriteLine(InputScript.Format(e));
        eventsWritten++;
    }
}
