using System.Runtime.CompilerServices;
using Pelbrook.Native;

namespace Pelbrook.Binding;

/// <summary>
/// How host functions report a Lua error: they return the value of one of these calls, and the error is
/// raised after the host function has returned (see HostTrampolines). Never call lua_error from managed code.
/// </summary>
public static unsafe class LuaRaise
{
    /// <summary>The marker a host function returns ahead of its message when a Lua wrapper raises for it.</summary>
    internal static readonly void* Marker = (void*)0x7065_6C62_7261_6973;

    /// <summary>Level of the caller of a host function called directly by a script.</summary>
    public const int FunctionLevel = 1;

    /// <summary>Level of the script that read or wrote a property (one class-machinery frame in between).</summary>
    public const int PropertyLevel = 2;

    /// <summary>Raises <paramref name="message"/> as it is.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Error(nint L, string message)
    {
        if (HostTrampolines.Native)
        {
            LuaText.PushNotNull(L, message);
            return -1;
        }
        LuaApi.lua_pushlightuserdata(L, Marker);
        LuaText.PushNotNull(L, message);
        return 2;
    }

    /// <summary>Raises <paramref name="message"/> prefixed with the script position at <paramref name="level"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int ErrorAt(nint L, string message, int level)
    {
        LuaApi.luaL_where(L, HostTrampolines.Native ? level : level + 1);
        string where = LuaText.ToString(L, -1) ?? "";
        LuaApi.lua_pop(L, 1);
        return Error(L, where + message);
    }

    /// <summary>A host exception inside a registered function: a Lua error with the exception's message.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Exception(nint L, Exception e) => e is LuaException lua ? Rethrow(L, lua) : ErrorAt(L, e.Message, FunctionLevel);

    /// <summary>A host exception inside a property accessor: its message at the script line that used the property.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int PropertyException(nint L, Exception e) => e is LuaException lua ? Rethrow(L, lua) : ErrorAt(L, e.Message, PropertyLevel);

    private static readonly string DefaultNullArgumentText = new ArgumentNullException().Message;

    /// <summary>
    /// Whether a host exception is a nil argument the member cannot take: a null dereference, or a null
    /// argument rejected with the runtime's own text (a member's own text is its message), while an
    /// argument is nil.
    /// </summary>
    public static bool IsNilArgumentFault(nint L, Exception e) =>
        (e is NullReferenceException || (e is ArgumentNullException && e.Message.StartsWith(DefaultNullArgumentText, StringComparison.Ordinal)))
        && LuaStack.HasNilArgument(L);

    /// <summary>
    /// A Lua error of a nested call goes on as it is, message only: the state keeps its traceback for the
    /// outer call's error, so an error crossing many host levels carries one position and one traceback.
    /// </summary>
    private static int Rethrow(nint L, LuaException e)
    {
        LuaState.Of(L).CarryTraceback(e);
        return Error(L, e.LuaMessage);
    }

    /// <summary>A property read or written on nil or a destroyed object.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int NilIndex(nint L, string property) =>
        ErrorAt(L, "attempt to index " + property + " on a nil value", PropertyLevel);

    /// <summary>A method called on nil or a destroyed object.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int NilSelf(nint L, string method) =>
        ErrorAt(L, "attempt to index " + method + " on a nil value", FunctionLevel);

    /// <summary>No overload of a method matched the arguments.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int InvalidArguments(nint L, string fullClassName, string function) =>
        ErrorAt(L, "invalid arguments to method: " + fullClassName + "." + function, FunctionLevel);

    /// <summary>No constructor matched the arguments.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int InvalidConstructorArguments(nint L, string fullClassName) =>
        ErrorAt(L, "invalid arguments to ctor method: " + fullClassName + ".New", FunctionLevel);

    /// <summary>A value of the wrong kind assigned to a property.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int InvalidValue(nint L, string fullClassName, string property) =>
        ErrorAt(L, "invalid value for property: " + fullClassName + "." + property, PropertyLevel);
}
