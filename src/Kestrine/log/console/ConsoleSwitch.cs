// console: the desktop debug console window and its terminals. Uses the engine's console log and input.

using Engine;

namespace Kestrine;

/// <summary>
/// The desktop debug console: shows every engine console message in colour, takes typed lines, and opens or
/// closes with Tab or the back-quote key in the game window. The boot driver runs <see cref="Start"/> once,
/// <see cref="Update"/> every frame and <see cref="CloseConsoleWindow"/> when it goes away. Main thread only.
/// </summary>
public class ConsoleSwitch
{
    private const string Title = "Test command";
    private const string LuaPrefix = "lua ";

    private readonly IConsoleTerminal _terminal;
    private ConsoleWindow? console;
    private ConsoleInput? input;
    private static bool ishowWindow;
    private bool oldWindowState;

    /// <summary>
    /// Runs an entered line that starts with "lua " (the text after the prefix) and returns what to print:
    /// its results or its error. Set by the host that owns the script VM; lines are not run while unset.
    /// </summary>
    public Func<string, string?>? LuaCommand { get; set; }

    /// <summary>A console on this system's own console: a Windows console window, or the terminal elsewhere.</summary>
    public ConsoleSwitch()
        : this(ConsoleTerminals.ForThisSystem())
    {
    }

    public ConsoleSwitch(IConsoleTerminal terminal)
    {
        _terminal = terminal;
        console = new ConsoleWindow(terminal);
        input = new ConsoleInput(terminal);
    }

    /// <summary>Whether the console is wanted (shared by every console switch).</summary>
    public static bool IsShown => ishowWindow;

    /// <summary>Sets whether the console is wanted: false closes it at the next step; true alone opens nothing.</summary>
    public static void SetIshowWindow(bool flag) => ishowWindow = flag;

    /// <summary>The start-up operation: opens the console.</summary>
    public void Start()
    {
        SetDefaultOpen();
        ConsoleLog.Log("Console Started");
    }

    public void SetDefaultOpen()
    {
        ishowWindow = true;
        // Counted as open from here, so that SetIshowWindow(false) closes it even before the first step.
        oldWindowState = true;
        initConsoleWindow();
    }

    public void initConsoleWindow()
    {
        console = new ConsoleWindow(_terminal);
        input = new ConsoleInput(_terminal);
        console.Initialize();
        console.SetTitle(Title);
        input.OnInputText += OnInputText;
        // Once per opening, whatever happened before.
        ConsoleLog.MessageReceived -= HandleLog;
        ConsoleLog.MessageReceived += HandleLog;
    }

    /// <summary>Each entered line. Only a line starting with "lua " does something here, when a runner is set.</summary>
    public void OnInputText(string obj)
    {
        if (LuaCommand == null || !obj.StartsWith(LuaPrefix, StringComparison.Ordinal))
            return;
        string? result;
        try
        {
            result = LuaCommand(obj[LuaPrefix.Length..]);
        }
        catch (Exception e)
        {
            result = e.Message;
        }
        if (string.IsNullOrEmpty(result) || input == null)
            return;
        _terminal.SetColour(ConsoleTextColour.White);
        if (_terminal.CursorLeft > 0)
            input.ClearLine();
        _terminal.WriteLine(result);
        input.RedrawInputLine();
    }

    /// <summary>Shows one console message above the line being typed. The stack trace is not shown.</summary>
    public void HandleLog(string message, string stackTrace, ConsoleMessageKind type)
    {
        if (input == null)
            return;
        _terminal.SetColour(type switch
        {
            ConsoleMessageKind.Warning => ConsoleTextColour.Yellow,
            ConsoleMessageKind.Error => ConsoleTextColour.Red,
            _ => ConsoleTextColour.White,
        });
        if (_terminal.CursorLeft != 0)
            input.ClearLine();
        _terminal.WriteLine(message);
        input.RedrawInputLine();
    }

    /// <summary>The per-frame step.</summary>
    public void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.BackQuote)
            || (!ishowWindow && console == null && _terminal.ReopenRequested()))
        {
            ishowWindow = !ishowWindow;
            if (ishowWindow)
                initConsoleWindow();
            else
                CloseConsoleWindow();
            oldWindowState = ishowWindow;
        }
        if (ishowWindow && input != null)
            input.Update();
        if (ishowWindow != oldWindowState && !ishowWindow)
            CloseConsoleWindow();
        oldWindowState = ishowWindow;
    }

    public void CloseConsoleWindow()
    {
        if (console == null)
            return;
        ConsoleLog.MessageReceived -= HandleLog;
        console.Shutdown();
        console = null;
        input = null;
    }
}
