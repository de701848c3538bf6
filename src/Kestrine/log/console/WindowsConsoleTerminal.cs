using System.Runtime.Versioning;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Kestrine;

/// <summary>
/// A Windows console window beside the game window: the parent process's console when there is one, else a
/// new one. Standard text output is redirected into it as GB2312 text while it is attached.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsConsoleTerminal : IConsoleTerminal
{
    public const int STD_OUTPUT_HANDLE = -11;

    private TextWriter? oldOutput;
    private StreamWriter? _consoleOutput;

    public void Attach()
    {
        if (oldOutput != null)
            return;
        if (!Kernel32.AttachConsole(Kernel32.ATTACH_PARENT_PROCESS))
            Kernel32.AllocConsole();
        TextWriter previous = Console.Out;
        var handle = new SafeFileHandle(Kernel32.GetStdHandle(STD_OUTPUT_HANDLE), ownsHandle: false);
        var stream = new FileStream(handle, FileAccess.Write);
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        _consoleOutput = new StreamWriter(stream, Encoding.GetEncoding("GB2312")) { AutoFlush = true };
        Console.SetOut(_consoleOutput);
        oldOutput = previous;
    }

    public void Detach()
    {
        if (oldOutput == null)
            return;
        Console.SetOut(oldOutput);
        oldOutput = null;
        _consoleOutput?.Dispose();
        _consoleOutput = null;
        Kernel32.FreeConsole();
    }

    public void SetTitle(string title) => Kernel32.SetConsoleTitle(title);

    public void SetColour(ConsoleTextColour colour) => Console.ForegroundColor = (ConsoleColor)(int)colour;

    public int CursorLeft => Console.CursorLeft;

    public void Write(string text) => Console.Write(text);

    public void WriteLine(string text) => Console.WriteLine(text);

    // Blanks as wide as the buffer wrap to the next row, hence the step back up.
    public void ClearLine()
    {
        Console.CursorLeft = 0;
        Console.Write(new string(' ', Console.BufferWidth));
        Console.CursorTop -= 1;
        Console.CursorLeft = 0;
    }

    public void ClearScreen() => Console.Clear();

    public bool KeyAvailable => Console.KeyAvailable;

    public ConsoleKeyStroke ReadKey()
    {
        ConsoleKeyInfo key = Console.ReadKey(intercept: true);
        return key.Key switch
        {
            ConsoleKey.Enter => new ConsoleKeyStroke(ConsoleKeyKind.Enter),
            ConsoleKey.Backspace => new ConsoleKeyStroke(ConsoleKeyKind.Backspace),
            ConsoleKey.Escape => new ConsoleKeyStroke(ConsoleKeyKind.Escape),
            _ when key.KeyChar == '\t' || !char.IsControl(key.KeyChar) => ConsoleKeyStroke.Of(key.KeyChar),
            _ => new ConsoleKeyStroke(ConsoleKeyKind.None),
        };
    }

    public bool ReopenRequested() => false;
}
