using Engine;

namespace Kestrine;

/// <summary>
/// How long one call from the host into Lua may run before it is interrupted with a Lua error and its traceback.
/// The desktop player limits calls to <see cref="DesktopDefault"/> so that an endless loop in a script does not
/// freeze it; the device emulation keeps calls unlimited unless the player's --lua-time-limit flag asks for a
/// limit. LuaJIT's compiler stays on (see docs/lua-runtime.md for how compiled loops are stopped).
/// </summary>
public static class LuaCallTimeLimitSetting
{
    public static readonly TimeSpan DesktopDefault = TimeSpan.FromSeconds(10);

    /// <summary>null: the platform's default; <see cref="TimeSpan.Zero"/>: no limit; otherwise the limit.</summary>
    public static TimeSpan? Forced { get; set; }

    /// <summary>The limit for a VM made now, null for none.</summary>
    public static TimeSpan? Resolve()
    {
        if (Forced is { } forced)
            return forced > TimeSpan.Zero ? forced : null;
        return Application.isMobilePlatform || Application.isEditor ? null : DesktopDefault;
    }
}
