using static Pelbrook.Native.LuaApi;

namespace Pelbrook;

/// <summary>
/// A host-held registry reference into a state. Valid while <see cref="Reference"/> is positive; disposed by
/// its holder. A handle that is collected without being disposed gives its reference back at the looper's
/// next update, on the main thread.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private protected LuaState? _state;
    private protected int _ref;

    private protected LuaReference(LuaState state, int reference)
    {
        _state = state;
        _ref = reference;
    }

    ~LuaReference()
    {
        if (_ref > 0 && _state is { IsClosed: false } s)
            s.QueueRelease(_ref);
    }

    /// <summary>The registry reference; not positive once disposed or once its state is closed.</summary>
    public int Reference => _state is { IsClosed: false } ? _ref : LUA_NOREF;

    public LuaState? State => _state is { IsClosed: false } ? _state : null;

    /// <summary>Releases the reference; from another thread than the state's, the release waits for the main thread.</summary>
    public void Dispose()
    {
        if (_ref > 0 && _state is { IsClosed: false } s)
        {
            if (s.IsOwnerThread)
                luaL_unref(s.L, LUA_REGISTRYINDEX, _ref);
            else
                s.QueueRelease(_ref);
        }
        _ref = LUA_NOREF;
        _state = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>The state's main thread, or an exception when the handle or its state is gone.</summary>
    private protected nint Live(out LuaState state)
    {
        LuaState? s = _state;
        if (s == null || s.IsClosed || _ref <= 0)
            throw new ObjectDisposedException(GetType().Name, _ref <= 0 ? "the handle is disposed" : "the Lua state is closed");
        state = s;
        return s.L;
    }

    /// <summary>Pushes the referenced value.</summary>
    public void Push()
    {
        nint L = Live(out _);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
    }
}
