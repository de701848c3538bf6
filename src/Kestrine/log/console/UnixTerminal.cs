using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Kestrine;

/// <summary>
/// The process's own terminal as the debug console (Linux and macOS). Colours are the ANSI bright colours of
/// the console palette. When standard input is a terminal, keys are read one at a time without echo while the
/// console is attached; the terminal's settings come back when it is detached, when the process is stopped
/// or interrupted, and when it exits. The cursor column is counted from what this console wrote.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed unsafe class UnixTerminal : IConsoleTerminal
{
    private const string Reset = "\x1b[0m";

    private readonly TerminalMode _mode = new();
    private readonly TerminalKeyDecoder _decoder = new();
    private readonly byte[] _readBuffer = new byte[256];
    private readonly List<PosixSignalRegistration> _signals = new();
    private bool _attached;
    private bool _readKeys;
    private bool _ansi;
    private int _column;

    public void Attach()
    {
        if (_attached)
            return;
        _ansi = LibC.isatty(LibC.StdoutFd) == 1;
        _readKeys = LibC.isatty(LibC.StdinFd) == 1 && _mode.EnterKeyMode();
        if (_readKeys)
        {
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => _mode.Restore()));
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => _mode.Restore()));
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGQUIT, _ => _mode.Restore()));
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGTSTP, _ => _mode.Restore()));
            _signals.Add(PosixSignalRegistration.Create(PosixSignal.SIGCONT, _ => _mode.Reapply()));
            AppDomain.CurrentDomain.ProcessExit += RestoreOnExit;
        }
        _attached = true;
    }

    public void Detach()
    {
        if (!_attached)
            return;
        _attached = false;
        if (_ansi)
            Console.Out.Write(Reset);
        if (_readKeys)
        {
            _mode.Restore();
            foreach (var registration in _signals)
                registration.Dispose();
            _signals.Clear();
            AppDomain.CurrentDomain.ProcessExit -= RestoreOnExit;
            _readKeys = false;
        }
        while (_decoder.HasKey)
            _decoder.Take();
    }

    public void SetTitle(string title)
    {
        if (_ansi)
            Console.Out.Write("\x1b]0;" + title + "\x07");
    }

    public void SetColour(ConsoleTextColour colour)
    {
        if (!_ansi)
            return;
        Console.Out.Write(colour switch
        {
            ConsoleTextColour.Green => "\x1b[92m",
            ConsoleTextColour.Red => "\x1b[91m",
            ConsoleTextColour.Yellow => "\x1b[93m",
            _ => "\x1b[97m",
        });
    }

    public int CursorLeft => _column;

    public void Write(string text)
    {
        Console.Out.Write(text);
        Track(text);
    }

    public void WriteLine(string text)
    {
        Console.Out.Write(text + "\n");
        _column = 0;
    }

    public void ClearLine()
    {
        if (_ansi)
            Console.Out.Write("\r\x1b[2K");
        else if (_column > 0)
            Console.Out.Write("\n");
        _column = 0;
    }

    public void ClearScreen()
    {
        if (_ansi)
            Console.Out.Write("\x1b[H\x1b[2J");
        _column = 0;
    }

    public bool KeyAvailable
    {
        get
        {
            if (_decoder.HasKey)
                return true;
            if (!_readKeys)
                return false;
            int n = ReadWaiting();
            if (n > 0)
                _decoder.Feed(_readBuffer.AsSpan(0, n));
            return _decoder.HasKey;
        }
    }

    public ConsoleKeyStroke ReadKey() =>
        KeyAvailable ? _decoder.Take() : new ConsoleKeyStroke(ConsoleKeyKind.None);

    /// <summary>
    /// With the console closed the terminal is back in line mode, so the gesture is a line: Tab or a
    /// back-quote, then Enter. Other lines typed meanwhile are dropped.
    /// </summary>
    public bool ReopenRequested()
    {
        if (_attached || LibC.isatty(LibC.StdinFd) != 1)
            return false;
        int n = ReadWaiting();
        if (n <= 0)
            return false;
        ReadOnlySpan<byte> line = _readBuffer.AsSpan(0, n).TrimEnd("\r\n"u8);
        return line.Length > 0 && line.IndexOfAnyExcept((byte)'\t', (byte)'`') < 0;
    }

    // Bytes waiting on standard input, read without blocking; 0 when none, -1 at the end of input.
    private int ReadWaiting()
    {
        var fd = new LibC.PollFd { fd = LibC.StdinFd, events = LibC.POLLIN };
        if (LibC.poll(&fd, 1, 0) <= 0 || (fd.revents & LibC.POLLIN) == 0)
            return 0;
        fixed (byte* buffer = _readBuffer)
        {
            nint n = LibC.read(LibC.StdinFd, buffer, (nuint)_readBuffer.Length);
            if (n == 0)
                _readKeys = false;
            return (int)n;
        }
    }

    private void Track(string text)
    {
        int lineBreak = text.AsSpan().LastIndexOfAny('\n', '\r');
        _column = lineBreak >= 0 ? text.Length - lineBreak - 1 : _column + text.Length;
    }

    private void RestoreOnExit(object? sender, EventArgs e) => _mode.Restore();
}
