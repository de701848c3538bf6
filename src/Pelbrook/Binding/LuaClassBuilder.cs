// Binding: what the generated registration code calls: class and member tables, stack reads and pushes, the
// raise path, callback kinds.

using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Binding;

/// <summary>
/// Builds one class table: functions and constants as its fields, property accessors in its side tables.
/// The generated registration code makes one per exported class, adds its members and ends it; while it
/// is open, its six tables sit on top of the Lua stack.
/// </summary>
public sealed unsafe class LuaClassBuilder
{
    private readonly LuaState _state;
    private readonly nint _L;
    private readonly int _base;

    internal LuaClassBuilder(LuaState state, Type type, string module, string name, string fullName, bool isComponent,
        bool hasInstances)
    {
        _state = state;
        _L = state.L;
        Type = type;
        Module = module;
        Name = name;
        FullName = fullName;
        IsComponent = isComponent;
        HasInstances = hasInstances;
        _base = lua_gettop(_L);
        for (int i = 0; i < 6; i++)
            lua_createtable(_L, 0, 4);
    }

    public Type Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    public bool IsComponent { get; }
    public bool HasInstances { get; }

    /// <summary>Registry reference of the class table, once ended.</summary>
    public int ClassRef { get; private set; }

    private int Cls => _base + 1;
    private int Get => _base + 2;
    private int Set => _base + 3;
    private int StaticGet => _base + 4;
    private int StaticSet => _base + 5;
    private int Constants => _base + 6;

    /// <summary>An instance method or a static function (both are fields of the class table).</summary>
    public LuaClassBuilder Function(string name, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        LuaText.PushNotNull(_L, name);
        _state.PushHostFunction(function);
        lua_rawset(_L, Cls);
        return this;
    }

    /// <summary>An instance property; a null accessor makes it read-only or write-only.</summary>
    public LuaClassBuilder Property(string name, delegate* unmanaged[Cdecl]<nint, int> getter,
        delegate* unmanaged[Cdecl]<nint, int> setter)
    {
        Accessor(Get, name, getter);
        Accessor(Set, name, setter);
        return this;
    }

    /// <summary>
    /// An instance property of a vector, quaternion or colour type whose getter returns the components as
    /// numbers and whose setter also takes them after the value (see <c>LuaStack.ToVector3</c>): the class
    /// machinery builds the script value with the base script's constructor and reads an assigned value's
    /// fields on the Lua side, so no table is built or read through the stack. In the side tables such an
    /// accessor is a list { function, kind } (a getter adds its direct getter's address as a third item).
    /// <paramref name="directGetter"/>, when given, is the same getter for compiled Lua to call through the
    /// FFI: it takes the state id, the userdata and a buffer for the components, and returns 1, or 0 when
    /// the classic getter has to run.
    /// </summary>
    public LuaClassBuilder ValueProperty(string name, Type valueType, delegate* unmanaged[Cdecl]<nint, int> getter,
        delegate* unmanaged[Cdecl]<nint, int> setter, delegate* unmanaged[Cdecl]<int, int*, float*, int> directGetter = null)
    {
        int kind = (int)LuaState.ValueKindOf(valueType) + 1;
        ValueAccessor(Get, name, getter, kind, getter == null ? null : directGetter);
        ValueAccessor(Set, name, setter, kind, null);
        return this;
    }

    private void ValueAccessor(int table, string name, delegate* unmanaged[Cdecl]<nint, int> fn, int kind, void* direct)
    {
        if (fn == null)
        {
            Accessor(table, name, null);
            return;
        }
        LuaText.PushNotNull(_L, name);
        lua_createtable(_L, 3, 0);
        _state.PushHostFunction(fn);
        lua_rawseti(_L, -2, 1);
        lua_pushnumber(_L, kind);
        lua_rawseti(_L, -2, 2);
        if (direct != null)
        {
            lua_pushlightuserdata(_L, direct);
            lua_rawseti(_L, -2, 3);
        }
        lua_rawset(_L, table);
    }

    /// <summary>A static property, reached as a field of the class table.</summary>
    public LuaClassBuilder StaticProperty(string name, delegate* unmanaged[Cdecl]<nint, int> getter,
        delegate* unmanaged[Cdecl]<nint, int> setter)
    {
        Accessor(StaticGet, name, getter);
        Accessor(StaticSet, name, setter);
        return this;
    }

    /// <summary>A constant, read as a field of the class table; assigning it is an error.</summary>
    public LuaClassBuilder Constant(string name, double value)
    {
        LuaText.PushNotNull(_L, name);
        lua_pushnumber(_L, value);
        lua_rawset(_L, Constants);
        return this;
    }

    /// <summary>Boolean constants are numbers to scripts: true is 1, false is 0.</summary>
    public LuaClassBuilder Constant(string name, bool value) => Constant(name, value ? 1.0 : 0.0);

    public LuaClassBuilder Constant(string name, string? value)
    {
        LuaText.PushNotNull(_L, name);
        LuaText.Push(_L, value);
        lua_rawset(_L, Constants);
        return this;
    }

    private void Accessor(int table, string name, delegate* unmanaged[Cdecl]<nint, int> fn)
    {
        LuaText.PushNotNull(_L, name);
        if (fn == null)
            lua_pushboolean(_L, 0);
        else
            _state.PushHostFunction(fn);
        lua_rawset(_L, table);
    }

    /// <summary>Finishes the class and stores it in its module.</summary>
    public void End() => End(addToModule: true);

    internal void End(bool addToModule)
    {
        nint L = _L;
        // One shared function object each: Lua calls __eq only when both operands carry the same one.
        LuaText.PushNotNull(L, "__tostring");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _state.ToTextRef);
        lua_rawset(L, Cls);
        LuaText.PushNotNull(L, "__eq");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _state.EqualRef);
        lua_rawset(L, Cls);

        lua_rawgeti(L, LUA_REGISTRYINDEX, _state.ClassRef);
        lua_pushvalue(L, Cls);
        LuaText.PushNotNull(L, FullName);
        lua_pushvalue(L, Get);
        lua_pushvalue(L, Set);
        lua_pushvalue(L, StaticGet);
        lua_pushvalue(L, StaticSet);
        lua_pushvalue(L, Constants);
        _state.ProtectedCall(7, 0);

        if (addToModule)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _state.ModuleRef);
            LuaText.PushNotNull(L, Module);
            _state.ProtectedCall(1, 1);
            LuaText.PushNotNull(L, Name);
            lua_pushvalue(L, Cls);
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }
        lua_pushvalue(L, Cls);
        ClassRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, _base);
        _state.AddClass(this);
    }
}
