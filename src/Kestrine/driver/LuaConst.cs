using Engine;

namespace Kestrine;

/// <summary>
/// Settings for the Lua side of the host. The Lua manager reads <see cref="openLuaSocket"/> when it opens the
/// native modules; the folders describe the binding's layout for scripts and tools.
/// </summary>
public static class LuaConst
{
    public static string luaDir = Application.dataPath + "/Kestrine/Lua";
    public static string pelbrookDir = Application.dataPath + "/Kestrine/Pelbrook/Lua";
    public static string osDir = "Android";
    public static string luaResDir = string.Format("{0}/{1}/Lua", Application.savedDataFolder, osDir);
    public static string zbsDir = luaResDir + "/mobdebug/";

    /// <summary>Whether the Lua manager opens "socket.core" for the scripts.</summary>
    public static bool openLuaSocket = true;

    public static bool openLuaDebugger = false;

    /// <summary>Back to the switches a fresh process has.</summary>
    internal static void ResetSwitches()
    {
        openLuaSocket = true;
        openLuaDebugger = false;
    }
}
