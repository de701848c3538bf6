using System.Collections.Concurrent;

namespace Pelbrook.Binding;

/// <summary>
/// The callback kinds scripts can pass Lua functions as: per delegate type, a factory that wraps a script
/// function (and an optional table bound as self) into a host delegate. The generated registration code
/// adds one factory per callback kind of its export list.
/// </summary>
public static class CallbackKinds
{
    private static readonly ConcurrentDictionary<Type, Delegate> Factories = new();

    public static void Register<T>(Func<LuaFunction, LuaTable?, T> factory) where T : Delegate =>
        Factories[typeof(T)] = factory;

    public static bool IsRegistered(Type delegateType) => Factories.ContainsKey(delegateType);

    /// <summary>The delegate types registered so far.</summary>
    public static IEnumerable<Type> Registered => Factories.Keys;

    /// <summary>The host callback for <paramref name="function"/>; fails for a kind nobody registered.</summary>
    public static T Make<T>(LuaFunction function, LuaTable? self) where T : Delegate
    {
        if (!Factories.TryGetValue(typeof(T), out Delegate? factory))
            throw new LuaException("no callback kind is registered for " + typeof(T).Name);
        return ((Func<LuaFunction, LuaTable?, T>)factory)(function, self);
    }
}
