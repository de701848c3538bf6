using Pelbrook;

namespace Kestrine;

/// <summary>The desktop console's "lua " lines: run as a chunk in the game's VM on the main thread.</summary>
public static class DeveloperCommands
{
    public static void Attach(ConsoleSwitch console) => console.LuaCommand = RunLua;

    public static string RunLua(string chunk)
    {
        if (!LuaManager.InstanceAlive || LuaManager.instance!.State is not { } lua)
            return "no Lua VM is running";
        try
        {
            // An expression prints its value; a statement runs as it is.
            object?[] results;
            try
            {
                results = lua.DoString("return " + chunk, "console");
            }
            catch (LuaException e) when (e.LuaMessage.Contains("syntax error") || e.LuaMessage.Contains("expected"))
            {
                results = lua.DoString(chunk, "console");
            }
            return results.Length == 0 ? "ok" : string.Join("\t", results.Select(r => r?.ToString() ?? "nil"));
        }
        catch (LuaException e)
        {
            return "error: " + e.FullText;
        }
    }
}
