using System.Runtime.CompilerServices;

namespace Pelbrook;

/// <summary>
/// Value property getters that compiled Lua calls through the FFI (see the runtime's direct getters): such a
/// call must not re-enter the VM, whose stack compiled code has not written back. While one runs, host code
/// that reaches for the VM through this state is refused, and the getter reports a miss, so that the class
/// machinery runs the classic getter, where the same host code may use the VM.
/// </summary>
public sealed partial class LuaState
{
    // 0: no direct getter runs; 1: one runs; 2: the running one reached for the VM or failed.
    private int _directGetter;

    /// <summary>The live state with this id (the one created last is found first), or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static LuaState? FromId(int id)
    {
        LuaState? s = _current;
        if (s != null && s._id == id && s._L != 0)
            return s;
        return States.TryGetValue(id, out s) && s._L != 0 ? s : null;
    }

    internal int Id => _id;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void BeginDirectGetter() => _directGetter = 1;

    /// <summary>False when the getter failed or its host code reached for the VM: its components are not to be used.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool EndDirectGetter()
    {
        bool clean = _directGetter == 1;
        _directGetter = 0;
        return clean;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RefuseDuringDirectGetter()
    {
        _directGetter = 2;
        throw new InvalidOperationException("the Lua state cannot be used inside a value getter called from compiled code");
    }
}
