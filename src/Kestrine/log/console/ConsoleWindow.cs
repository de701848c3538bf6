using Engine;

namespace Kestrine;

/// <summary>
/// Takes the console for the debug console and gives it back. While a console is open the engine's own copy
/// of each message to standard output is turned off: the console shows every message itself, in colour, and
/// a second copy would tear through the line being typed.
/// </summary>
public class ConsoleWindow
{
    private static readonly object MirrorLock = new();
    private static int _openWindows;
    private static bool _mirrorBefore;

    private readonly IConsoleTerminal _terminal;
    private bool _open;

    public ConsoleWindow(IConsoleTerminal terminal) => _terminal = terminal;

    public void Initialize()
    {
        try
        {
            _terminal.Attach();
        }
        catch (Exception e)
        {
            ConsoleLog.Log("Couldn't redirect output:" + e.Message);
            return;
        }
        _open = true;
        lock (MirrorLock)
        {
            if (_openWindows++ == 0)
            {
                _mirrorBefore = ConsoleLog.MirrorToStdout;
                ConsoleLog.MirrorToStdout = false;
            }
        }
    }

    public void Shutdown()
    {
        if (_open)
        {
            _open = false;
            lock (MirrorLock)
            {
                if (--_openWindows == 0)
                    ConsoleLog.MirrorToStdout = _mirrorBefore;
            }
        }
        _terminal.Detach();
    }

    public void SetTitle(string strName)
    {
        try
        {
            _terminal.SetTitle(strName);
        }
        catch (IOException)
        {
            // A title is a nicety; the console works without it.
        }
    }
}
