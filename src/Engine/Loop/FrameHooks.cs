/*
 * Finds which per-frame hooks a behaviour type overrides and keeps the answer per type.
 * FrameHookCache.For returns the cached flags or runs Detect, which tests each hook through
 * Overrides. Each flag is 1 shifted by a FramePhase index, so renumbering a phase also moves its
 * bit.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The per-frame hooks a behaviour type overrides, found once per type by reflection.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Update = 1 << FramePhase.Update,
    FixedUpdate = 1 << FramePhase.FixedUpdate,
    LateUpdate = 1 << FramePhase.LateUpdate,
    ApplicationPause = 1 << FramePhase.ApplicationPause,
}

/// <summary>Index of a per-frame phase list; also the slot a behaviour keeps its position in.</summary>
internal static class FramePhase
{
    public const int Update = 0;
    public const int FixedUpdate = 1;
    public const int LateUpdate = 2;
    public const int ApplicationPause = 3;
    public const int Count = 4;
}

internal static class FrameHookCache
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> Cache = new();

    public static FrameHooks For(Type type) => Cache.GetOrAdd(type, Detect);

    private static FrameHooks Detect(Type type)
    {
        FrameHooks hooks = FrameHooks.None;
        if (Overrides(type, "Update", Type.EmptyTypes))
            hooks |= FrameHooks.Update;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes))
            hooks |= FrameHooks.FixedUpdate;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes))
            hooks |= FrameHooks.LateUpdate;
        if (Overrides(type, "OnApplicationPause", [typeof(bool)]))
            hooks |= FrameHooks.ApplicationPause;
        return hooks;
    }

    /// <summary>
    /// GetMethod finds the most derived match, so an override inherited from an intermediate class
    /// counts too. The first test rejects Behaviour's own version; the second rejects a method that
    /// only hides it with "new", since its base definition then lies outside Behaviour.
    /// </summary>
    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method != null && method.DeclaringType != typeof(Behaviour)
            && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
