using Engine;

namespace Pelbrook;

/// <summary>The binding's log facility, for the binding itself and for scripts (global <c>LuaLog</c>).</summary>
public static class LuaLog
{
    public static void Log(string message) => ConsoleLog.Log(message);

    public static void LogWarning(string message) => ConsoleLog.LogWarning(message);

    public static void LogError(string message) => ConsoleLog.LogError(message);
}
