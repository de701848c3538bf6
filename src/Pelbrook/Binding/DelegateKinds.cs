using System.Collections.Concurrent;
using System.Reflection;

namespace Pelbrook.Binding;

/// <summary>
/// A callback made as one kind is taken where another kind of the same parameters and result is expected
/// (<c>UIEvent:AddListener(UIAction(f))</c> where the event wants its own listener kind): it is wrapped as that kind.
/// </summary>
internal static class DelegateKinds
{
    private static readonly ConcurrentDictionary<(Type From, Type To), bool> Compatible = new();

    public static bool Fits<T>(Delegate d) where T : Delegate => d is T || Compatible.GetOrAdd((d.GetType(), typeof(T)), Same);

    public static T? As<T>(Delegate d) where T : Delegate
    {
        if (d is T same)
            return same;
        if (!Fits<T>(d))
            return null;
        return (T)Delegate.CreateDelegate(typeof(T), d, d.GetType().GetMethod("Invoke")!);
    }

    private static bool Same((Type From, Type To) pair)
    {
        MethodInfo a = pair.From.GetMethod("Invoke")!, b = pair.To.GetMethod("Invoke")!;
        return a.ReturnType == b.ReturnType &&
            a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));
    }
}
