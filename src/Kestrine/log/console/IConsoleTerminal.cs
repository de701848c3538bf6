namespace Kestrine;

/// <summary>
/// The text console the debug console draws on: a Windows console window, the process's own terminal, or a
/// screen in memory for tests. Output goes at the cursor; keys are read one at a time without echo.
/// </summary>
public interface IConsoleTerminal
{
    /// <summary>Takes the console and sends standard text output to it; throws when that fails.</summary>
    void Attach();

    /// <summary>Gives the console back and restores standard text output. Nothing when not attached.</summary>
    void Detach();

    void SetTitle(string title);

    void SetColour(ConsoleTextColour colour);

    /// <summary>The cursor's column; 0 at the start of a line.</summary>
    int CursorLeft { get; }

    void Write(string text);

    void WriteLine(string text);

    /// <summary>Blanks the cursor's line and puts the cursor at its start.</summary>
    void ClearLine();

    void ClearScreen();

    bool KeyAvailable { get; }

    ConsoleKeyStroke ReadKey();

    /// <summary>
    /// While the console is closed: whether the developer asked from the console itself to open it again
    /// (a terminal line holding only a Tab or a back-quote). A system without such a way answers false.
    /// </summary>
    bool ReopenRequested();
}
