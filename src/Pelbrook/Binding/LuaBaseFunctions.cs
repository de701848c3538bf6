using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Pelbrook.Native;
using static Pelbrook.Native.LuaApi;

namespace Pelbrook.Binding;

/// <summary>The metamethods every registered class shares.</summary>
internal static unsafe class LuaBaseFunctions
{
    /// <summary><c>__tostring</c>: the host's text form of the object.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ToText(nint L)
    {
        try
        {
            object? o = LuaStack.RawObject(L, 1);
            LuaText.PushNotNull(L, o?.ToString() ?? "null");
            return 1;
        }
        catch (Exception e)
        {
            return LuaRaise.Exception(L, e);
        }
    }

    /// <summary>
    /// <c>__eq</c>: the engine's rule. A destroyed component or scene object counts as null, so two destroyed
    /// ones are equal; otherwise only the same object is equal to itself.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Equal(nint L)
    {
        try
        {
            object? a = LuaStack.RawObject(L, 1);
            object? b = LuaStack.RawObject(L, 2);
            lua_pushboolean(L, ReferenceEquals(a, b) || (IsNullLike(a) && IsNullLike(b)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaRaise.Exception(L, e);
        }
    }

    private static bool IsNullLike(object? o) => o switch
    {
        null => true,
        Component c => c.IsDestroyed,
        SceneObject so => so.IsDestroyed,
        _ => false,
    };
}
