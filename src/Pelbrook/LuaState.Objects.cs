using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>The kinds of value tables the base script defines (vectors, colours, quaternions).</summary>
internal enum ValueKind
{
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
}

public sealed unsafe partial class LuaState
{
    // Registry references of the field names of value tables, and of their metatables once the base script ran.
    internal int KeyX, KeyY, KeyZ, KeyW, KeyR, KeyG, KeyB, KeyA;
    private readonly int[] _valueMeta = new int[5];

    private readonly Dictionary<Type, int> _classOfType = new();
    private int _fallbackClassRef;

    /// <summary>Pushes the userdata of <paramref name="o"/>: the one it already has, or a new one of its class.</summary>
    internal void PushObjectUserdata(nint L, object o)
    {
        if (Objects.TryGetIndex(o, out int index))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, WeakObjectsRef);
            lua_rawgeti(L, -1, index);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 2);
        }
        index = Objects.Add(o);
        int* p = (int*)lua_newuserdata(L, 8);
        p[0] = index;
        p[1] = LuaStack.ObjectMagic;
        lua_rawgeti(L, LUA_REGISTRYINDEX, ClassRefOf(o.GetType()));
        lua_setmetatable(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, WeakObjectsRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, index);
        lua_pop(L, 1);
    }

    /// <summary>The class table of the nearest registered class of <paramref name="type"/>.</summary>
    private int ClassRefOf(Type type)
    {
        if (_classOfType.TryGetValue(type, out int r))
            return r;
        for (Type? t = type.BaseType; t != null; t = t.BaseType)
        {
            if (_classOfType.TryGetValue(t, out r))
            {
                _classOfType[type] = r;
                return r;
            }
        }
        _classOfType[type] = _fallbackClassRef;
        return _fallbackClassRef;
    }

    /// <summary>The registered class of exactly <paramref name="type"/>, or 0.</summary>
    internal int RegisteredClassRef(Type type) =>
        _classes.TryGetValue(type, out LuaClassBuilder? c) ? c.ClassRef : 0;

    private void CreateFallbackClass()
    {
        KeyX = KeyRef("x");
        KeyY = KeyRef("y");
        KeyZ = KeyRef("z");
        KeyW = KeyRef("w");
        KeyR = KeyRef("r");
        KeyG = KeyRef("g");
        KeyB = KeyRef("b");
        KeyA = KeyRef("a");
        // Objects of types without a registration of their own still print, compare and get collected.
        var fallback = new LuaClassBuilder(this, typeof(object), "", "object", "System.Object", isComponent: false, hasInstances: true);
        fallback.End(addToModule: false);
        _fallbackClassRef = fallback.ClassRef;
        _classOfType.Clear();
    }

    private int KeyRef(string key)
    {
        LuaText.PushNotNull(_L, key);
        return luaL_ref(_L, LUA_REGISTRYINDEX);
    }

    /// <summary>A number field of the table at absolute index <paramref name="table"/>.</summary>
    internal float Field(nint L, int table, int keyRef, float missing = 0f)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, keyRef);
        lua_rawget(L, table);
        float v = lua_type(L, -1) == LUA_TNUMBER ? (float)lua_tonumber(L, -1) : missing;
        lua_pop(L, 1);
        return v;
    }

    internal void PushValueTable(nint L, float a, float b, float c, float d, ValueKind kind)
    {
        lua_createtable(L, 0, 4);
        bool colour = kind == ValueKind.Color;
        SetField(L, colour ? KeyR : KeyX, a);
        SetField(L, colour ? KeyG : KeyY, b);
        if (kind != ValueKind.Vector2)
            SetField(L, colour ? KeyB : KeyZ, c);
        if (kind is ValueKind.Vector4 or ValueKind.Quaternion or ValueKind.Color)
            SetField(L, colour ? KeyA : KeyW, d);
        int meta = _valueMeta[(int)kind];
        if (meta > 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
            lua_setmetatable(L, -2);
        }
    }

    private static void SetField(nint L, int keyRef, float v)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, keyRef);
        lua_pushnumber(L, v);
        lua_rawset(L, -3);
    }

    /// <summary>Looks up the value classes the base script defined, so that pushed values get their metatables.</summary>
    private void PrepareValueTypes()
    {
        string[] names = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color"];
        for (int k = 0; k < names.Length; k++)
        {
            if (_valueMeta[k] > 0)
                luaL_unref(_L, LUA_REGISTRYINDEX, _valueMeta[k]);
            _valueMeta[k] = 0;
            LuaText.PushNotNull(_L, names[k]);
            lua_rawget(_L, LUA_GLOBALSINDEX);
            if (lua_type(_L, -1) == LUA_TTABLE)
                _valueMeta[k] = luaL_ref(_L, LUA_REGISTRYINDEX);
            else
                lua_pop(_L, 1);
        }
        PrepareValueConstructors();
    }

    /// <summary>A table as a host value: a vector, colour or quaternion by its metatable, else a table handle.</summary>
    internal object TableToHost(nint L, int i)
    {
        i = LuaStack.Absolute(L, i);
        if (lua_getmetatable(L, i) != 0)
        {
            int kind = -1;
            for (int k = 0; k < _valueMeta.Length && kind < 0; k++)
            {
                if (_valueMeta[k] <= 0)
                    continue;
                lua_rawgeti(L, LUA_REGISTRYINDEX, _valueMeta[k]);
                if (lua_rawequal(L, -1, -2) != 0)
                    kind = k;
                lua_pop(L, 1);
            }
            lua_pop(L, 1);
            switch ((ValueKind)kind)
            {
                case ValueKind.Vector2: return LuaStack.ToVector2(L, i);
                case ValueKind.Vector3: return LuaStack.ToVector3(L, i);
                case ValueKind.Vector4: return LuaStack.ToVector4(L, i);
                case ValueKind.Quaternion: return LuaStack.ToQuaternion(L, i);
                case ValueKind.Color: return LuaStack.ToColor(L, i);
            }
        }
        return LuaStack.ToTable(L, i)!;
    }
}
