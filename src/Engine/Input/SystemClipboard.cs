namespace Engine;

/// <summary>
/// The system clipboard's text. The window host installs the desktop clipboard; without a window (tests,
/// headless runs) the text lives in the process, so copy and paste still work within it.
/// </summary>
public static class SystemClipboard
{
    private static string _local = "";
    private static Func<string>? _read;
    private static Action<string>? _write;

    public static string text
    {
        get
        {
            if (_read == null)
                return _local;
            try
            {
                return _read() ?? "";
            }
            catch (Exception e)
            {
                ConsoleLog.LogWarning("reading the clipboard failed: " + e.Message);
                return _local;
            }
        }
        set
        {
            value ??= "";
            _local = value;
            try
            {
                _write?.Invoke(value);
            }
            catch (Exception e)
            {
                ConsoleLog.LogWarning("writing the clipboard failed: " + e.Message);
            }
        }
    }

    /// <summary>True when a desktop clipboard is installed.</summary>
    public static bool installed => _read != null;

    /// <summary>Puts the clipboard behind <paramref name="read"/> and <paramref name="write"/>; nulls bring back the in-process one.</summary>
    public static void Install(Func<string>? read, Action<string>? write)
    {
        _read = read;
        _write = write;
    }
}
