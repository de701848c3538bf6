namespace Pelbrook;

/// <summary>
/// A Lua error seen by the host: the Lua message, and the traceback of the place where it was raised.
/// <see cref="Exception.Message"/> holds both, message first.
/// </summary>
public class LuaException : Exception
{
    private const string TracebackHeader = "\nstack traceback:";

    public LuaException(string message) : this(message, "") { }

    public LuaException(string message, string luaTraceback)
        : base(luaTraceback.Length == 0 ? message : message + "\n" + luaTraceback)
    {
        LuaMessage = message;
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua error message alone.</summary>
    public string LuaMessage { get; }

    /// <summary>Message and traceback, as logged.</summary>
    public string FullText => Message;

    /// <summary>The Lua traceback ("stack traceback:" and its lines), or empty.</summary>
    public string LuaTraceback { get; }

    /// <summary>Splits the text a traceback handler produced into message and traceback.</summary>
    internal static LuaException FromHandlerText(string text)
    {
        int at = text.IndexOf(TracebackHeader, StringComparison.Ordinal);
        return at < 0 ? new LuaException(text) : new LuaException(text[..at], text[(at + 1)..]);
    }
}
