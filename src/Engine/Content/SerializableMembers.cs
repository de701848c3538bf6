using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The saved state of a component type: public instance fields (not read-only, not [NonSerialized]),
/// other fields marked [SerializeField], and public properties with a public getter and setter. Only
/// members declared below the engine's own Component, Behaviour, Transform and LayoutRect count; those
/// base classes are handled by name (enabled) or by the transform data.
/// </summary>
internal static class SerializableMembers
{
    internal sealed class Member
    {
        public required string Name;
        public required Type Type;
        public required Func<object, object?> Get;
        public required Action<object, object?> Set;
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<Member>> Cache = new();

    private static readonly HashSet<Type> BaseTypes =
        [typeof(object), typeof(Component), typeof(Behaviour), typeof(Transform), typeof(LayoutRect)];

    public static IReadOnlyList<Member> For(Type type) => Cache.GetOrAdd(type, Collect);

    public static Member? Find(Type type, string name)
    {
        foreach (Member m in For(type))
        {
            if (m.Name == name)
                return m;
        }
        return null;
    }

    private static IReadOnlyList<Member> Collect(Type type)
    {
        var members = new List<Member>();
        var seen = new HashSet<string>();
        for (Type? t = type; t != null && !BaseTypes.Contains(t); t = t.BaseType)
        {
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (FieldInfo f in t.GetFields(declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || f.Name.Contains('<'))
                    continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute)))
                    continue;
                if (seen.Add(f.Name))
                    members.Add(new Member { Name = f.Name, Type = f.FieldType, Get = f.GetValue, Set = f.SetValue });
            }
            foreach (PropertyInfo p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true })
                    continue;
                if (seen.Add(p.Name))
                    members.Add(new Member { Name = p.Name, Type = p.PropertyType, Get = p.GetValue, Set = p.SetValue });
            }
        }
        return members;
    }
}
