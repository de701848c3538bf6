using Pelbrook;

namespace Corvel.socket;

/// <summary>
/// The two script callbacks. A script function handle passed in belongs to the socket from then on: it is
/// released when another callback replaces it or the callbacks are cleared.
/// </summary>
public partial class SocketNative
{
    private LuaFunction? _statusFunction;
    private LuaFunction? _packetFunction;

    /// <summary>Stores the status callback (called with 1 or 4), replacing the previous one.</summary>
    public void setStatusListener(LuaFunction? callback)
    {
        if (callback != null && ReferenceEquals(callback, _statusFunction))
            return;
        SetStatusHandler(callback == null ? null : callback.Call);
        _statusFunction = callback;
    }

    /// <summary>Stores the packet callback (called with each payload), replacing the previous one.</summary>
    public void setRecivePackListener(LuaFunction? callback)
    {
        if (callback != null && ReferenceEquals(callback, _packetFunction))
            return;
        SetPacketHandler(callback == null ? null : callback.Invoke);
        _packetFunction = callback;
    }

    /// <summary>Removes both callbacks.</summary>
    public void clearListeners()
    {
        SetStatusHandler(null);
        SetPacketHandler(null);
    }

    /// <summary>The status callback as a plain delegate.</summary>
    internal void SetStatusHandler(Action<int>? handler)
    {
        Release(ref _statusFunction);
        netStatusListener = handler;
    }

    /// <summary>The packet callback as a plain delegate.</summary>
    internal void SetPacketHandler(Action<byte[]>? handler)
    {
        Release(ref _packetFunction);
        recivePackListener = handler;
    }

    private static void Release(ref LuaFunction? function)
    {
        function?.Dispose();
        function = null;
    }
}
