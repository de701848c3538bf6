using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Parameterless instance methods looked up by name once per type, for calls by method name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        for (Type? t = key.Item1; t != null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null)
                return m;
        }
        return null;
    });

    /// <summary>A delegate that calls the named method on <paramref name="target"/>, or null when there is none.</summary>
    public static Action? Bind(object target, string name)
    {
        MethodInfo? m = Find(target.GetType(), name);
        if (m == null)
            return null;
        if (m.ReturnType == typeof(void))
            return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
        return () => m.Invoke(target, null);
    }

    public static IEnumerator InvokeEnumerator(object target, string name)
    {
        MethodInfo? m = Find(target.GetType(), name);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            throw new MissingMethodException(target.GetType().Name, name + " (a parameterless method returning IEnumerator)");
        return (IEnumerator)m.Invoke(target, null)!;
    }
}
