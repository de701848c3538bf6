using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Puts a class's registration under <c>package.preload[fullName]</c>, run by the first require of the name or
    /// the first read of it in its module; <paramref name="loader"/> registers the class and answers its table.
    /// </summary>
    public void RegisterOnFirstUse(string fullName, delegate* unmanaged[Cdecl]<nint, int> loader)
    {
        nint L = this.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(L, "firstUse");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        LuaText.PushNotNull(L, fullName);
        PushHostFunction(loader);
        ProtectedCall(2, 0);
    }
}
