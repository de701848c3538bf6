/*
 * Stands in for a real console so that tests can drive console code and inspect what it drew. The
 * code under test attaches, sets colours, writes and reads keys through IConsoleTerminal, while
 * the test queues input with Type and Press and looks at Lines, CurrentLine and the attach
 * counters. Written text gathers in the current line and moves to the finished lines at a newline.
 * The screen content and the key queue are guarded by one lock.
 */
using System.Text;

namespace Kestrine.Tests.Log;

/// <summary>
/// A console screen in memory: finished lines and the cursor's line, each with the colour its text started
/// in, and a queue of keys to read. Locked, because engine messages may be shown from another test's thread.
/// </summary>
internal sealed class MemoryTerminal : IConsoleTerminal
{
    private readonly object _gate = new();
    private readonly List<(string Text, ConsoleTextColour Colour)> _lines = new();
    private readonly StringBuilder _current = new();
    private readonly Queue<ConsoleKeyStroke> _keys = new();
    private ConsoleTextColour _colour = ConsoleTextColour.White;
    /// <summary>
    /// Fixed when the first character lands on an empty line; later colour changes do not affect
    /// that line.
    /// </summary>
    private ConsoleTextColour _currentColour = ConsoleTextColour.White;

    public int Attaches { get; private set; }
    public int Detaches { get; private set; }
    public bool Attached { get; private set; }
    public string? Title { get; private set; }
    public Exception? FailToAttach { get; set; }
    public bool Reopen { get; set; }

    public void Type(string text)
    {
        lock (_gate)
            foreach (char c in text)
                _keys.Enqueue(ConsoleKeyStroke.Of(c));
    }

    public void Press(ConsoleKeyKind kind)
    {
        lock (_gate)
            _keys.Enqueue(new ConsoleKeyStroke(kind));
    }

    public List<(string Text, ConsoleTextColour Colour)> Lines
    {
        get
        {
            // A copy, so a test can enumerate it while another thread goes on writing.
            lock (_gate)
                return _lines.ToList();
        }
    }

    public (string Text, ConsoleTextColour Colour) CurrentLine
    {
        get
        {
            lock (_gate)
                return (_current.ToString(), _currentColour);
        }
    }

    public void Attach()
    {
        // A set exception is thrown before anything is counted, so a failed attach leaves Attaches
        // and Attached unchanged.
        if (FailToAttach != null)
            throw FailToAttach;
        Attaches++;
        Attached = true;
    }

    public void Detach()
    {
        // Detaching twice counts once, so Detaches matches real transitions.
        if (!Attached)
            return;
        Detaches++;
        Attached = false;
    }

    public void SetTitle(string title) => Title = title;

    public void SetColour(ConsoleTextColour colour)
    {
        lock (_gate)
            _colour = colour;
    }

    public int CursorLeft
    {
        get
        {
            lock (_gate)
                return _current.Length;
        }
    }

    public void Write(string text)
    {
        lock (_gate)
        {
            foreach (char c in text)
            {
                if (c == '\n')
                {
                    _lines.Add((_current.ToString(), _currentColour));
                    _current.Clear();
                    continue;
                }
                if (_current.Length == 0)
                    _currentColour = _colour;
                _current.Append(c);
            }
        }
    }

    public void WriteLine(string text)
    {
        lock (_gate)
        {
            // Needed for an empty text: Write would meet the newline without a character before it
            // and keep the previous line's colour. The nested lock in Write is fine because C#
            // locks are re-entrant.
            if (_current.Length == 0)
                _currentColour = _colour;
            Write(text + "\n");
        }
    }

    public void ClearLine()
    {
        lock (_gate)
            _current.Clear();
    }

    public void ClearScreen()
    {
        lock (_gate)
        {
            _lines.Clear();
            _current.Clear();
        }
    }

    public bool KeyAvailable
    {
        get
        {
            lock (_gate)
                return _keys.Count > 0;
        }
    }

    public ConsoleKeyStroke ReadKey()
    {
        // Dequeue throws on an empty queue, so KeyAvailable has to be checked first.
        lock (_gate)
            return _keys.Dequeue();
    }

    public bool ReopenRequested()
    {
        // Reading the request clears it, so one request is reported once.
        bool reopen = Reopen;
        Reopen = false;
        return reopen;
    }
}
