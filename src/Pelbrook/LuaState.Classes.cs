using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

public sealed unsafe partial class LuaState
{
    private readonly Dictionary<Type, LuaClassBuilder> _classes = new();
    private int _flattenAllRef;

    /// <summary>Opens a class for registration; the generated code adds members and ends it.</summary>
    public LuaClassBuilder BeginClass(Type type, string module, string name, string fullName, bool isComponent,
        bool hasInstances) => new(this, type, module, name, fullName, isComponent, hasInstances);

    /// <summary>A function in a module table (dotted path from the global table; "" is the global table).</summary>
    public void RegisterFunction(string module, string name, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        nint L = this.L;
        PushModule(module);
        LuaText.PushNotNull(L, name);
        PushHostFunction(function);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    /// <summary>Pushes the module table at the dotted <paramref name="path"/>, creating missing levels.</summary>
    public void PushModule(string path)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, ModuleRef);
        LuaText.PushNotNull(_L, path);
        ProtectedCall(1, 1);
    }

    /// <summary>The names of the registered classes by type.</summary>
    public IReadOnlyCollection<Type> RegisteredTypes => _classes.Keys;

    public bool IsRegistered(Type type) => _classes.ContainsKey(type);

    internal void AddClass(LuaClassBuilder c)
    {
        _classes[c.Type] = c;
        _classOfType[c.Type] = c.ClassRef;
        nint L = this.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, c.ClassRef);
        _typeOfClassTable[(nint)lua_topointer(L, -1)] = c.Type;
        lua_pop(L, 1);
    }

    // Class tables live as long as the state (their modules hold them), so their addresses identify them.
    private readonly Dictionary<nint, Type> _typeOfClassTable = new();

    /// <summary>The host type of the class table at <paramref name="i"/> (Engine.Camera → Camera), or null for any other value.</summary>
    internal Type? ClassTableType(nint L, int i) =>
        lua_type(L, i) == LUA_TTABLE && _typeOfClassTable.TryGetValue((nint)lua_topointer(L, i), out Type? type) ? type : null;

    /// <summary>
    /// Links every class to its nearest registered base class, rebuilds each class's flattened member view
    /// (so that instances find inherited members in one lookup), and forgets the cached classes of
    /// unregistered types. Run after each batch of registrations (the generated code does).
    /// </summary>
    public void LinkClasses()
    {
        nint L = this.L;
        foreach (LuaClassBuilder c in _classes.Values)
        {
            int baseRef = 0;
            for (Type? t = c.Type.BaseType; t != null && baseRef == 0; t = t.BaseType)
                baseRef = RegisteredClassRef(t);
            lua_rawgeti(L, LUA_REGISTRYINDEX, c.ClassRef);
            LuaText.PushNotNull(L, ".base");
            if (baseRef > 0 && baseRef != _fallbackClassRef)
                lua_rawgeti(L, LUA_REGISTRYINDEX, baseRef);
            else
                lua_pushnil(L);
            lua_rawset(L, -3);
            lua_pop(L, 1);
        }
        if (_flattenAllRef == 0)
            _flattenAllRef = RuntimeField("flattenAll");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _flattenAllRef);
        ProtectedCall(0, 0);
        _classOfType.Clear();
        foreach (LuaClassBuilder c in _classes.Values)
            _classOfType[c.Type] = c.ClassRef;
    }
}
