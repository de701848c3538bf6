using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Pelbrook.Binding;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// Vectors, quaternions and colours across the stack in one Lua call each way: pushed through the base
/// script's own constructor (<c>Vector3.New</c> and the like, so scripts get exactly the values they make
/// themselves), read through a runtime function that returns the components as numbers. Both run protected;
/// should one fail, or before the base script ran, the values are built and read field by field.
/// Instance properties avoid even that: the class machinery passes the components as numbers both ways
/// (<see cref="LuaClassBuilder.ValueProperty"/>), an assigned value followed by <see cref="ValueMark"/>.
/// </summary>
public sealed unsafe partial class LuaState
{
    private static readonly string[] ValueTypeNames = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color"];
    private readonly int[] _valueNew = new int[5];
    private int _readXyzwRef, _readRgbaRef;

    /// <summary>
    /// A light userdata that only the class machinery passes: after an assigned value it says that the value's
    /// components follow as numbers. A real address, so that it fits in any light userdata.
    /// </summary>
    internal static readonly void* ValueMark = NativeMemory.Alloc(1);

    internal static ValueKind ValueKindOf(Type type) =>
        type == typeof(Vector2) ? ValueKind.Vector2
        : type == typeof(Vector3) ? ValueKind.Vector3
        : type == typeof(Vector4) ? ValueKind.Vector4
        : type == typeof(Quaternion) ? ValueKind.Quaternion
        : type == typeof(Color) ? ValueKind.Color
        : throw new ArgumentException(type + " is not a vector, quaternion or colour type", nameof(type));

    /// <summary>Keeps the base script's constructors of the value types; run once it has defined them.</summary>
    private void PrepareValueConstructors()
    {
        nint L = _L;
        for (int k = 0; k < ValueTypeNames.Length; k++)
        {
            if (_valueNew[k] > 0)
                luaL_unref(L, LUA_REGISTRYINDEX, _valueNew[k]);
            _valueNew[k] = 0;
            if (_valueMeta[k] <= 0)
                continue;
            lua_rawgeti(L, LUA_REGISTRYINDEX, _valueMeta[k]);
            LuaText.PushNotNull(L, "New");
            lua_rawget(L, -2);
            if (lua_type(L, -1) == LUA_TFUNCTION)
                _valueNew[k] = luaL_ref(L, LUA_REGISTRYINDEX);
            else
                lua_pop(L, 1);
            lua_pop(L, 1);
        }
        if (_readXyzwRef == 0)
        {
            _readXyzwRef = RuntimeField("xyzw");
            _readRgbaRef = RuntimeField("rgba");
        }
        // The class machinery's constructors of property values: the base script's, or plain tables without one.
        lua_rawgeti(L, LUA_REGISTRYINDEX, RuntimeRef);
        LuaText.PushNotNull(L, "setValueNew");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        lua_pushlightuserdata(L, ValueMark);
        for (int k = 0; k < ValueTypeNames.Length; k++)
        {
            if (_valueNew[k] > 0)
                lua_rawgeti(L, LUA_REGISTRYINDEX, _valueNew[k]);
            else
                lua_pushnil(L);
        }
        ProtectedCall(1 + ValueTypeNames.Length, 0);
    }

    /// <summary>Pushes a value of <paramref name="kind"/> made by the base script's constructor.</summary>
    internal void PushValue(nint L, float a, float b, float c, float d, ValueKind kind)
    {
        int ctor = _valueNew[(int)kind];
        if (ctor > 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, ctor);
            lua_pushnumber(L, a);
            lua_pushnumber(L, b);
            int n = 2;
            if (kind != ValueKind.Vector2)
            {
                lua_pushnumber(L, c);
                n++;
            }
            if (kind is ValueKind.Vector4 or ValueKind.Quaternion or ValueKind.Color)
            {
                lua_pushnumber(L, d);
                n++;
            }
            // The constructor allocates and may collect; run protected, nothing can unwind through here.
            if (lua_pcall(L, n, 1, 0) == 0)
                return;
            lua_pop(L, 1);
        }
        PushValueTable(L, a, b, c, d, kind);
    }

    /// <summary>
    /// The four components of the value table at <paramref name="i"/>: x, y, z, w, or r, g, b, a for a
    /// colour; 0 for a missing or non-number field (1 for a colour's alpha).
    /// </summary>
    internal static void ReadValue(nint L, int i, bool colour, out float a, out float b, out float c, out float d)
    {
        i = LuaStack.Absolute(L, i);
        if (lua_gettop(L) == i + 5 && lua_touserdata(L, i + 1) == ValueMark)
        {
            a = (float)lua_tonumber(L, i + 2);
            b = (float)lua_tonumber(L, i + 3);
            c = (float)lua_tonumber(L, i + 4);
            d = (float)lua_tonumber(L, i + 5);
            return;
        }
        Of(L).ReadValueTable(L, i, colour, out a, out b, out c, out d);
    }

    private void ReadValueTable(nint L, int i, bool colour, out float a, out float b, out float c, out float d)
    {
        int reader = colour ? _readRgbaRef : _readXyzwRef;
        if (reader > 0)
        {
            int top = lua_gettop(L);
            lua_rawgeti(L, LUA_REGISTRYINDEX, reader);
            lua_pushvalue(L, i);
            if (lua_pcall(L, 1, 4, 0) == 0)
            {
                a = (float)lua_tonumber(L, -4);
                b = (float)lua_tonumber(L, -3);
                c = (float)lua_tonumber(L, -2);
                d = (float)lua_tonumber(L, -1);
                lua_settop(L, top);
                return;
            }
            lua_settop(L, top);
        }
        a = Field(L, i, colour ? KeyR : KeyX);
        b = Field(L, i, colour ? KeyG : KeyY);
        c = Field(L, i, colour ? KeyB : KeyZ);
        d = Field(L, i, colour ? KeyA : KeyW, colour ? 1f : 0f);
    }
}
