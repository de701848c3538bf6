using Engine;

namespace Kestrine;

/// <summary>Settings the Lua binding layer reads; the host's own code does not use them.</summary>
public static class LuaConst
{
    public static string luaDir = Application.dataPath + "/Kestrine/Lua";
    public static string pelbrookDir = Application.dataPath + "/Kestrine/Pelbrook/Lua";
    public static string osDir = "Android";
    public static string luaResDir = string.Format("{0}/{1}/Lua", Application.persistentDataPath, osDir);
    public static string zbsDir = luaResDir + "/mobdebug/";
    public static bool openLuaSocket = true;
    public static bool openLuaDebugger = false;
}
