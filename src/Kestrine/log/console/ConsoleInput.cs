using Engine;

namespace Kestrine;

/// <summary>The line being typed in the debug console: one key per frame, shown in green below the messages.</summary>
public class ConsoleInput
{
    private readonly IConsoleTerminal _terminal;

    /// <summary>The line typed so far.</summary>
    public string inputString = "";

    /// <summary>Raised with each entered line.</summary>
    public event Action<string>? OnInputText;

    public ConsoleInput(IConsoleTerminal terminal) => _terminal = terminal;

    public void ClearLine() => _terminal.ClearLine();

    public void RedrawInputLine()
    {
        try
        {
            if (_terminal.CursorLeft > 0)
                ClearLine();
            if (inputString.Length > 0)
            {
                _terminal.SetColour(ConsoleTextColour.Green);
                _terminal.Write(inputString);
            }
        }
        catch (Exception)
        {
            // Redrawing is cosmetic; the typed text is still held.
        }
    }

    /// <summary>Handles at most one waiting key.</summary>
    public void Update()
    {
        if (!_terminal.KeyAvailable)
            return;
        ConsoleLog.Log("in put update");
        ConsoleKeyStroke key = _terminal.ReadKey();
        switch (key.Kind)
        {
            case ConsoleKeyKind.Enter:
                OnEnter();
                break;
            case ConsoleKeyKind.Backspace:
                OnBackspace();
                break;
            case ConsoleKeyKind.Escape:
                OnEscape();
                break;
            case ConsoleKeyKind.Character:
                inputString += key.Char;
                RedrawInputLine();
                break;
        }
    }

    private void OnEnter()
    {
        try
        {
            ClearLine();
            DefaultCommand(inputString);
            _terminal.SetColour(ConsoleTextColour.Green);
            _terminal.WriteLine("> " + inputString);
        }
        catch (Exception)
        {
            // The echo is cosmetic; the line is still handed on.
        }
        string line = inputString;
        inputString = "";
        OnInputText?.Invoke(line);
    }

    private void OnBackspace()
    {
        if (inputString.Length == 0)
            return;
        int drop = inputString.Length >= 2 && char.IsSurrogatePair(inputString[^2], inputString[^1]) ? 2 : 1;
        inputString = inputString[..^drop];
        RedrawInputLine();
    }

    private void OnEscape()
    {
        ClearLine();
        inputString = "";
    }

    private void DefaultCommand(string inputStr)
    {
        if (string.IsNullOrEmpty(inputStr))
            return;
        switch (inputStr.ToLowerInvariant())
        {
            case "clear":
                _terminal.ClearScreen();
                break;
            case "exit":
                ConsoleSwitch.SetIshowWindow(false);
                break;
        }
    }
}
