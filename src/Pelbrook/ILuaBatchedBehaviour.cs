using Engine;

namespace Pelbrook;

/// <summary>A behaviour whose frame hooks call a Lua function method-style, which a <see cref="LuaFrameBatch"/> can run for it.</summary>
public interface ILuaBatchedBehaviour
{
    /// <summary>The function <paramref name="hook"/> calls and the table it is called with; false when the hook calls nothing.</summary>
    bool TryGetFrameCall(BatchedHook hook, out LuaFunction? function, out LuaTable? self);
}
