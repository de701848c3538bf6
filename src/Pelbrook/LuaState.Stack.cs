using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Opens a native library: calls its open function (<c>luaopen_…</c>) as a protected call, which registers
    /// the module as the library does and leaves its table on top of the stack. A library that is not
    /// found, or fails to open, is reported in one warning line and leaves nil instead; gives whether it opened.
    /// </summary>
    public bool OpenLibrary(string moduleName, string openSymbol, bool warnWhenMissing = true)
    {
        nint L = this.L;
        var tried = new List<string>();
        nint opener = NativeModules.FindOpener(moduleName, openSymbol, tried);
        if (opener == 0)
        {
            if (warnWhenMissing)
                LuaLog.LogWarning("Lua native library " + moduleName + " not found (" + openSymbol + "), scripts cannot require it; tried: "
                    + string.Join(", ", tried));
            lua_pushnil(L);
            return false;
        }
        lua_pushcclosure(L, opener, 0);
        LuaText.PushNotNull(L, moduleName);
        try
        {
            ProtectedCall(1, 1);
            return true;
        }
        catch (LuaException e)
        {
            LuaLog.LogWarning("Lua native library " + moduleName + " failed to open: " + e.LuaMessage);
            lua_pushnil(L);
            return false;
        }
    }

    public int GetTop() => lua_gettop(L);

    public void SetTop(int top) => lua_settop(L, top);

    public void Pop(int count) => lua_pop(L, count);

    /// <summary>Pushes <c>t[key]</c> of the table at <paramref name="index"/> (the registry included), without metamethods.</summary>
    public void PushField(int index, string key)
    {
        nint L = this.L;
        index = LuaStack.Absolute(L, index);
        LuaText.PushNotNull(L, key);
        lua_rawget(L, index);
    }

    /// <summary>Pops the top value into <c>t[key]</c> of the table at <paramref name="index"/>, without metamethods.</summary>
    public void PopField(int index, string key)
    {
        nint L = this.L;
        index = LuaStack.Absolute(L, index);
        LuaText.PushNotNull(L, key);
        lua_insert(L, -2);
        lua_rawset(L, index);
    }

    /// <summary>Pushes <c>registry[key]</c> (for example "_LOADED", the table of loaded modules).</summary>
    public void PushRegistryField(string key) => PushField(RegistryIndex, key);

    /// <summary>Same as <see cref="PopField"/>: pops the top value into <c>t[key]</c> of the table at <paramref name="index"/>.</summary>
    public void SetField(int index, string key) => PopField(index, key);

    /// <summary>Pushes a global variable (without metamethods).</summary>
    public void PushGlobal(string name) => PushField(GlobalsIndex, name);

    /// <summary>Pops the top value into a global variable (without metamethods).</summary>
    public void PopGlobal(string name) => PopField(GlobalsIndex, name);

    /// <summary>Pushes any host value by its type.</summary>
    public void Push(object? value) => LuaStack.PushAny(L, value);

    /// <summary>The value at <paramref name="index"/> as a host value.</summary>
    public object? ToObject(int index) => LuaStack.ToAny(L, index);

    /// <summary>The Lua type code of the value at <paramref name="index"/> (LuaApi.LUA_T…).</summary>
    public int TypeAt(int index) => lua_type(L, index);

    /// <summary>A global value converted to <typeparamref name="T"/> (default when missing or of another kind).</summary>
    public T? GetGlobal<T>(string name)
    {
        nint L = this.L;
        int top = lua_gettop(L);
        PushGlobal(name);
        T? v = LuaValueReader.Read<T>(L, -1);
        lua_settop(L, top);
        return v;
    }

    public void SetGlobal(string name, object? value)
    {
        Push(value);
        PopGlobal(name);
    }

    /// <summary>A global table as a new handle (the caller disposes it), or null.</summary>
    public LuaTable? GetTable(string name)
    {
        nint L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, ResolveRef);
        LuaText.PushNotNull(L, name);
        ProtectedCall(1, 1);
        LuaTable? t = LuaStack.ToTable(L, -1);
        lua_settop(L, top);
        return t;
    }
}
