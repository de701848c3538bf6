using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Binding;

/// <summary>
/// Checks, conversions and pushes between Lua stack slots and host values, used by the generated
/// registration code and by the handles. A check (<c>Is…</c>) never converts; a conversion (<c>To…</c>)
/// assumes its check passed. None of these raises a Lua error. Some run Lua code, always as a protected
/// call: a 64-bit integer push (the runtime's constructor), a vector, quaternion or colour push (the base
/// script's constructor) and conversion (the runtime's field reader); a callback conversion runs its kind's
/// factory, host code. Every push or conversion that makes a Lua string, table or userdata allocates, and an
/// allocation may run a collection step with finalizers (Lua code). <c>DirectSelf</c> and
/// <c>StoreComponents</c> serve getters that compiled Lua calls through the FFI and touch no Lua API.
/// </summary>
public static unsafe class LuaStack
{
    /// <summary>Marks the userdata the binding made: the object index comes first, this word second.</summary>
    internal const int ObjectMagic = 0x4B42_4C50;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(nint L) => lua_gettop(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int TypeOf(nint L, int i) => lua_type(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Absolute(nint L, int i) => i > 0 || i <= LUA_REGISTRYINDEX ? i : lua_gettop(L) + i + 1;

    // ---- checks -------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(nint L, int i) => lua_type(L, i) == LUA_TNUMBER;

    /// <summary>A number or a 64-bit integer value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsInt64(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TNUMBER || t == LUA_TCDATA;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBoolean(nint L, int i) => lua_type(L, i) == LUA_TBOOLEAN;

    /// <summary>A string, a number (read as its text) or nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsString(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TSTRING || t == LUA_TNIL || t == LUA_TNUMBER;
    }

    /// <summary>A string (its bytes), a byte array userdata, or nil.</summary>
    public static bool IsBytes(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TSTRING || t == LUA_TNIL || (t == LUA_TUSERDATA && RawObject(L, i) is byte[]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsFunction(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TFUNCTION || t == LUA_TNIL;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsTable(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TTABLE || t == LUA_TNIL;
    }

    /// <summary>Nil, or a host object assignable to <typeparamref name="T"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsObject<T>(nint L, int i) where T : class
    {
        int t = lua_type(L, i);
        if (t == LUA_TNIL)
            return true;
        return t == LUA_TUSERDATA && RawObject(L, i) is T;
    }

    /// <summary>Nil, a host object assignable to <typeparamref name="T"/>, or a function (made a callback).</summary>
    public static bool IsDelegate<T>(nint L, int i) where T : Delegate
    {
        int t = lua_type(L, i);
        return t == LUA_TNIL || t == LUA_TFUNCTION || (t == LUA_TUSERDATA && RawObject(L, i) is Delegate d && DelegateKinds.Fits<T>(d));
    }

    /// <summary>A Lua coroutine or function (run as a routine), a host enumerator, or nil: what routine parameters take.</summary>
    public static bool IsRoutine(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TNIL || t == LUA_TTHREAD || t == LUA_TFUNCTION || (t == LUA_TUSERDATA && RawObject(L, i) is System.Collections.IEnumerator);
    }

    /// <summary>The routine at <paramref name="i"/>: a coroutine or function wrapped as a <see cref="LuaRoutine"/>. Runs Lua (protected).</summary>
    public static System.Collections.IEnumerator? ToRoutine(nint L, int i)
    {
        int t = lua_type(L, i);
        if (t == LUA_TUSERDATA)
            return RawObject(L, i) as System.Collections.IEnumerator;
        if (t != LUA_TTHREAD && t != LUA_TFUNCTION)
            return null;
        i = Absolute(L, i);
        LuaState state = LuaState.Of(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.RuntimeRef);
        LuaText.PushNotNull(L, "routineStep");
        lua_rawget(L, -2);
        lua_remove(L, -2);
        lua_pushvalue(L, i);
        state.ProtectedCall(1, 1);
        LuaFunction step = ToFunction(L, -1)!;
        lua_pop(L, 1);
        return new LuaRoutine(step);
    }

    /// <summary>A class table (<c>Engine.Camera</c>), a host type object, or nil: what parameters of type Type take.</summary>
    public static bool IsType(nint L, int i)
    {
        int t = lua_type(L, i);
        return t == LUA_TNIL || (t == LUA_TTABLE && LuaState.Of(L).ClassTableType(L, i) != null) || (t == LUA_TUSERDATA && RawObject(L, i) is Type);
    }

    public static Type? ToType(nint L, int i) => lua_type(L, i) == LUA_TTABLE ? LuaState.Of(L).ClassTableType(L, i) : RawObject(L, i) as Type;

    /// <summary>Any value: parameters of type object take everything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAny(nint L, int i) => lua_type(L, i) != LUA_TNONE;

    /// <summary>A Lua function (not nil).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsLuaFunction(nint L, int i) => lua_type(L, i) == LUA_TFUNCTION;

    /// <summary>A table with the fields of a vector, colour or quaternion.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsValueTable(nint L, int i) => lua_type(L, i) == LUA_TTABLE;

    /// <summary>A host value of the struct type <typeparamref name="T"/> (boxed in a userdata).</summary>
    public static bool IsStruct<T>(nint L, int i) where T : struct =>
        lua_type(L, i) == LUA_TUSERDATA && RawObject(L, i) is T;

    /// <summary>Whether any argument of the running host function is nil.</summary>
    public static bool HasNilArgument(nint L)
    {
        for (int i = lua_gettop(L); i >= 1; i--)
        {
            if (lua_type(L, i) == LUA_TNIL)
                return true;
        }
        return false;
    }

    // ---- conversions --------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToDouble(nint L, int i) => lua_tonumber(L, i);

    /// <summary>
    /// A number argument checked and read in one stack call, with the C API's usual leniency: a numeric
    /// string counts as its number. Clears <paramref name="ok"/> for anything else. Used where no overload
    /// needs the strict type to be told apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double NumberArg(nint L, int i, ref int ok)
    {
        int isNumber;
        double v = lua_tonumberx(L, i, &isNumber);
        ok &= isNumber;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ToFloat(nint L, int i) => (float)lua_tonumber(L, i);

    /// <summary>The number truncated toward zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ToInt(nint L, int i) => (int)lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint ToUInt(nint L, int i) => (uint)(long)lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static short ToShort(nint L, int i) => (short)(int)lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort ToUShort(nint L, int i) => (ushort)(int)lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(nint L, int i) => (byte)(int)lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static sbyte ToSByte(nint L, int i) => (sbyte)(int)lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static char ToChar(nint L, int i) => (char)(int)lua_tonumber(L, i);

    /// <summary>A number truncated toward zero, or the 64-bit integer value.</summary>
    public static long ToInt64(nint L, int i)
    {
        if (lua_type(L, i) == LUA_TCDATA)
            return *(long*)lua_topointer(L, i);
        return (long)lua_tonumber(L, i);
    }

    public static ulong ToUInt64(nint L, int i) => unchecked((ulong)ToInt64(L, i));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(nint L, int i) => lua_toboolean(L, i) != 0;

    public static string? ToString(nint L, int i) => LuaText.ToString(L, i);

    public static byte[]? ToBytes(nint L, int i) =>
        lua_type(L, i) == LUA_TUSERDATA ? RawObject(L, i) as byte[] : LuaText.ToBytes(L, i);

    public static T ToEnum<T>(nint L, int i) where T : struct, Enum => EnumOf<T>(lua_tonumber(L, i));

    /// <summary>The enum value of a number read by <see cref="NumberArg"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T EnumOf<T>(double number) where T : struct, Enum
    {
        long v = (long)number;
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                byte b = (byte)v;
                return Unsafe.As<byte, T>(ref b);
            case 2:
                short s = (short)v;
                return Unsafe.As<short, T>(ref s);
            case 4:
                int n = (int)v;
                return Unsafe.As<int, T>(ref n);
            default:
                return Unsafe.As<long, T>(ref v);
        }
    }

    /// <summary>The host object at <paramref name="i"/>, or null for nil and for values that are not host objects.</summary>
    public static T? ToObject<T>(nint L, int i) where T : class => RawObject(L, i) as T;

    /// <summary>The object a method or property runs on: null when nil, not a <typeparamref name="T"/>, or destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? ToSelf<T>(nint L, int i) where T : class
    {
        object? o = RawObject(L, i);
        if (o is Component c && c.IsDestroyed)
            return null;
        if (o is SceneObject so && so.IsDestroyed)
            return null;
        return o as T;
    }

    /// <summary>
    /// The object behind a binding userdata for a getter called from compiled Lua (no Lua API here): null for
    /// another kind of userdata, a released index, a destroyed engine object or an object of another type.
    /// </summary>
    public static T? DirectSelf<T>(int stateId, int* userdata, out LuaState state) where T : class
    {
        state = LuaState.FromId(stateId)!;
        if (state == null || userdata[1] != ObjectMagic)
            return null;
        object? o = state.Objects.Get(userdata[0]);
        if (o is Component c && c.IsDestroyed)
            return null;
        if (o is SceneObject so && so.IsDestroyed)
            return null;
        return o as T;
    }

    /// <summary>A boxed host struct.</summary>
    public static T ToStruct<T>(nint L, int i) where T : struct => RawObject(L, i) is T v ? v : default;

    /// <summary>
    /// The boxed struct itself, for a property write on a script's struct value (<c>rect.x = 5</c>): the box is that
    /// value's alone (the object table tells boxes apart by reference), so the write changes just it. Check first.
    /// </summary>
    public static ref T StructRef<T>(nint L, int i) where T : struct => ref Unsafe.Unbox<T>(RawObject(L, i)!);

    /// <summary>The object behind a binding userdata, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static object? RawObject(nint L, int i)
    {
        if (lua_type(L, i) != LUA_TUSERDATA)
            return null;
        int* p = (int*)lua_touserdata(L, i);
        if (p[1] != ObjectMagic)
            return null;
        return LuaState.Of(L).Objects.Get(p[0]);
    }

    /// <summary>A new handle on the function at <paramref name="i"/>; null for nil.</summary>
    public static LuaFunction? ToFunction(nint L, int i)
    {
        if (lua_type(L, i) != LUA_TFUNCTION)
            return null;
        LuaState s = LuaState.Of(L);
        lua_pushvalue(L, i);
        return new LuaFunction(s, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>A new handle on the table at <paramref name="i"/>; null for nil.</summary>
    public static LuaTable? ToTable(nint L, int i)
    {
        if (lua_type(L, i) != LUA_TTABLE)
            return null;
        LuaState s = LuaState.Of(L);
        lua_pushvalue(L, i);
        return new LuaTable(s, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>
    /// A callback of kind <typeparamref name="T"/>: the delegate userdata itself, or a Lua function wrapped
    /// by the kind's registered factory; <paramref name="selfIndex"/> (0: none) names a table passed as self.
    /// </summary>
    public static T? ToDelegate<T>(nint L, int i, int selfIndex = 0) where T : Delegate
    {
        int t = lua_type(L, i);
        if (t == LUA_TUSERDATA)
            return RawObject(L, i) is Delegate d ? DelegateKinds.As<T>(d) : null;
        if (t != LUA_TFUNCTION)
            return null;
        LuaFunction f = ToFunction(L, i)!;
        LuaTable? self = selfIndex != 0 ? ToTable(L, selfIndex) : null;
        return CallbackKinds.Make<T>(f, self);
    }

    public static Vector2 ToVector2(nint L, int i)
    {
        LuaState.ReadValue(L, i, colour: false, out float x, out float y, out _, out _);
        return new Vector2(x, y);
    }

    public static Vector3 ToVector3(nint L, int i)
    {
        LuaState.ReadValue(L, i, colour: false, out float x, out float y, out float z, out _);
        return new Vector3(x, y, z);
    }

    public static Vector4 ToVector4(nint L, int i)
    {
        LuaState.ReadValue(L, i, colour: false, out float x, out float y, out float z, out float w);
        return new Vector4(x, y, z, w);
    }

    public static Quaternion ToQuaternion(nint L, int i)
    {
        LuaState.ReadValue(L, i, colour: false, out float x, out float y, out float z, out float w);
        return new Quaternion(x, y, z, w);
    }

    public static Color ToColor(nint L, int i)
    {
        LuaState.ReadValue(L, i, colour: true, out float r, out float g, out float b, out float a);
        return new Color(r, g, b, a);
    }

    /// <summary>Any Lua value as a host value: numbers as double, tables and functions as handles.</summary>
    public static object? ToAny(nint L, int i)
    {
        switch (lua_type(L, i))
        {
            case LUA_TNIL:
            case LUA_TNONE:
                return null;
            case LUA_TBOOLEAN:
                return lua_toboolean(L, i) != 0;
            case LUA_TNUMBER:
                return lua_tonumber(L, i);
            case LUA_TSTRING:
                return LuaText.ToString(L, i);
            case LUA_TTABLE:
                return LuaState.Of(L).TableToHost(L, i);
            case LUA_TFUNCTION:
                return ToFunction(L, i);
            case LUA_TUSERDATA:
                return RawObject(L, i);
            case LUA_TCDATA:
                return *(long*)lua_topointer(L, i);
            case LUA_TLIGHTUSERDATA:
                return (nint)lua_touserdata(L, i);
            default:
                return null;
        }
    }

    // ---- pushes -------------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNil(nint L) => lua_pushnil(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(nint L, double v) => lua_pushnumber(L, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(nint L, bool v) => lua_pushboolean(L, v ? 1 : 0);

    public static void Push(nint L, string? v) => LuaText.Push(L, v);

    /// <summary>Pushes the 64-bit integer value.</summary>
    public static void Push(nint L, long v)
    {
        LuaState s = LuaState.Of(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, s.Int64NewRef);
        lua_pushnumber(L, (int)(v >> 32));
        lua_pushnumber(L, (uint)v);
        // The constructor allocates and may collect; it runs protected so that nothing can unwind here.
        if (lua_pcall(L, 2, 1, 0) != 0)
        {
            lua_pop(L, 1);
            lua_pushnumber(L, v);
        }
    }

    public static void Push(nint L, ulong v) => Push(L, unchecked((long)v));

    public static void Push(nint L, Vector2 v) => LuaState.Of(L).PushValue(L, v.X, v.Y, float.NaN, float.NaN, ValueKind.Vector2);

    public static void Push(nint L, Vector3 v) => LuaState.Of(L).PushValue(L, v.X, v.Y, v.Z, float.NaN, ValueKind.Vector3);

    public static void Push(nint L, Vector4 v) => LuaState.Of(L).PushValue(L, v.X, v.Y, v.Z, v.W, ValueKind.Vector4);

    public static void Push(nint L, Quaternion v) => LuaState.Of(L).PushValue(L, v.X, v.Y, v.Z, v.W, ValueKind.Quaternion);

    public static void Push(nint L, Color v) => LuaState.Of(L).PushValue(L, v.r, v.g, v.b, v.a, ValueKind.Color);

    // The components of a value as numbers, for instance property getters (the class machinery builds the value).
    public static void PushComponents(nint L, Vector2 v)
    {
        lua_pushnumber(L, v.X);
        lua_pushnumber(L, v.Y);
    }

    public static void PushComponents(nint L, Vector3 v)
    {
        lua_pushnumber(L, v.X);
        lua_pushnumber(L, v.Y);
        lua_pushnumber(L, v.Z);
    }

    public static void PushComponents(nint L, Vector4 v) => PushFour(L, v.X, v.Y, v.Z, v.W);

    public static void PushComponents(nint L, Quaternion v) => PushFour(L, v.X, v.Y, v.Z, v.W);

    public static void PushComponents(nint L, Color v) => PushFour(L, v.r, v.g, v.b, v.a);

    // The same components into the buffer of a getter called from compiled Lua.
    public static void StoreComponents(float* o, Vector2 v)
    {
        o[0] = v.X;
        o[1] = v.Y;
    }

    public static void StoreComponents(float* o, Vector3 v)
    {
        o[0] = v.X;
        o[1] = v.Y;
        o[2] = v.Z;
    }

    public static void StoreComponents(float* o, Vector4 v) => *(Vector4*)o = v;

    public static void StoreComponents(float* o, Quaternion v) => *(Vector4*)o = new Vector4(v.X, v.Y, v.Z, v.W);

    public static void StoreComponents(float* o, Color v) => *(Vector4*)o = new Vector4(v.r, v.g, v.b, v.a);

    private static void PushFour(nint L, float a, float b, float c, float d)
    {
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        lua_pushnumber(L, c);
        lua_pushnumber(L, d);
    }

    public static void Push(nint L, LuaFunction? f)
    {
        if (f == null || f.Reference <= 0)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, f.Reference);
    }

    public static void Push(nint L, LuaTable? t)
    {
        if (t == null || t.Reference <= 0)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, t.Reference);
    }

    public static void PushEnum<T>(nint L, T v) where T : struct, Enum =>
        lua_pushnumber(L, Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref v),
            2 => Unsafe.As<T, short>(ref v),
            4 => Unsafe.As<T, int>(ref v),
            _ => Unsafe.As<T, long>(ref v),
        });

    /// <summary>Pushes a host object as the userdata of its class (the same userdata while it lives).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushObject(nint L, object? o)
    {
        if (o == null)
            lua_pushnil(L);
        else
            LuaState.Of(L).PushObjectUserdata(L, o);
    }

    /// <summary>Pushes a value of a type known at compile time, without boxing for numbers and booleans.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushValue<T>(nint L, T value)
    {
        if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(long)) Push(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(Vector2)) Push(L, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Vector3)) Push(L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Color)) Push(L, Unsafe.As<T, Color>(ref value));
        else if (typeof(T) == typeof(string)) LuaText.Push(L, Unsafe.As<T, string>(ref value));
        else PushAny(L, value);
    }

    /// <summary>Pushes any host value by its runtime type.</summary>
    public static void PushAny(nint L, object? o)
    {
        switch (o)
        {
            case null:
                lua_pushnil(L);
                break;
            case string s:
                LuaText.PushNotNull(L, s);
                break;
            case bool b:
                lua_pushboolean(L, b ? 1 : 0);
                break;
            case int n:
                lua_pushnumber(L, n);
                break;
            case float f:
                lua_pushnumber(L, f);
                break;
            case double d:
                lua_pushnumber(L, d);
                break;
            case long l:
                Push(L, l);
                break;
            case ulong ul:
                Push(L, ul);
                break;
            case uint u:
                lua_pushnumber(L, u);
                break;
            case short sh:
                lua_pushnumber(L, sh);
                break;
            case ushort us:
                lua_pushnumber(L, us);
                break;
            case byte by:
                lua_pushnumber(L, by);
                break;
            case sbyte sb:
                lua_pushnumber(L, sb);
                break;
            case char c:
                lua_pushnumber(L, c);
                break;
            case decimal m:
                lua_pushnumber(L, (double)m);
                break;
            case Enum e:
                lua_pushnumber(L, Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Vector2 v2:
                Push(L, v2);
                break;
            case Vector3 v3:
                Push(L, v3);
                break;
            case Vector4 v4:
                Push(L, v4);
                break;
            case Quaternion q:
                Push(L, q);
                break;
            case Color col:
                Push(L, col);
                break;
            case LuaFunction f:
                Push(L, f);
                break;
            case LuaTable t:
                Push(L, t);
                break;
            default:
                LuaState.Of(L).PushObjectUserdata(L, o);
                break;
        }
    }
}
