namespace Engine;

/// <summary>
/// Writes every change that reaches <see cref="Input"/> (pointer moves, buttons, keys, scroll, typed text)
/// as an input script stamped with the frame number (see InputScript.cs). One recorder at a time; the
/// file is flushed at the end of each frame by <see cref="InputReplayHost"/> and closed by Dispose. A write
/// that fails (a full disk) ends the recording with one error line; the run goes on without it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly string _name;

    public InputRecorder(TextWriter writer, bool ownsWriter = false, string name = "the input recording")
    {
        if (Input.recorder != null)
            throw new InvalidOperationException("an input recorder is already running");
        _writer = writer;
        _ownsWriter = ownsWriter;
        _name = name;
        Input.recorder = this;
        Guarded(w => w.WriteLine("# input script: <f frame | t seconds> <event> <arguments>"));
    }

    public static InputRecorder Create(string path) =>
        new(new StreamWriter(path, append: false), ownsWriter: true, name: path);

    public int eventsWritten { get; private set; }

    /// <summary>Whether events are still being written: false once a write failed.</summary>
    public bool isRecording { get; private set; } = true;

    public void Flush() => Guarded(w => w.Flush());

    public void Dispose()
    {
        if (Input.recorder == this)
            Input.recorder = null;
        Guarded(w => w.Flush());
        if (_ownsWriter)
            DisposeQuietly();
    }

    private void Guarded(Action<TextWriter> write)
    {
        if (!isRecording)
            return;
        try
        {
            write(_writer);
        }
        catch (IOException e)
        {
            isRecording = false;
            if (Input.recorder == this)
                Input.recorder = null;
            ConsoleLog.LogError("recording input to " + _name + " stopped after " + eventsWritten + " events: "
                + e.Message + "; the run goes on without recording");
            if (_ownsWriter)
                DisposeQuietly();
        }
    }

    // The writer still holds what it could not write; closing it tries that write again, and fails again.
    private void DisposeQuietly()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
        }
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
        if (!isRecording)
            return;
        string line = InputScript.Format(e);
        Guarded(w => w.WriteLine(line));
        if (isRecording)
            eventsWritten++;
    }
}
