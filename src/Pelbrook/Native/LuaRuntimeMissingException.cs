namespace Pelbrook;

/// <summary>The LuaJIT runtime library could not be loaded; the message names the system package to install.</summary>
public sealed class LuaRuntimeMissingException : Exception
{
    public LuaRuntimeMissingException(string message) : base(message) { }
}
