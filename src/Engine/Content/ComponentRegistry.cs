using System.Reflection;

namespace Engine;

/// <summary>
/// Maps the type names used in scene and template files to component types. The engine's own component
/// types are known by their class names from the start; other layers register theirs.
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Lock = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static bool _engineTypesAdded;

    public static void Register<T>(string typeName) where T : Component => Register(typeof(T), typeName);

    /// <summary>Registers a component type under a name; the same name for another type is an error.</summary>
    public static void Register(Type type, string typeName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a component type that can be created", nameof(type));
        lock (Lock)
        {
            EnsureEngineTypes();
            if (ByName.TryGetValue(typeName, out Type? existing) && existing != type)
                throw new InvalidOperationException("component type name '" + typeName + "' is already registered for " + existing.FullName);
            ByName[typeName] = type;
        }
    }

    /// <summary>Registers every public concrete component type of the assembly under its class name and its full name, unless the name is taken.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (Lock)
        {
            EnsureEngineTypes();
            AddAssembly(assembly);
        }
    }

    public static Type? Resolve(string typeName)
    {
        lock (Lock)
        {
            EnsureEngineTypes();
            return ByName.GetValueOrDefault(typeName);
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (Lock)
            {
                EnsureEngineTypes();
                return ByName.Keys.Order(StringComparer.Ordinal).ToArray();
            }
        }
    }

    private static void EnsureEngineTypes()
    {
        if (_engineTypesAdded)
            return;
        _engineTypesAdded = true;
        AddAssembly(typeof(Component).Assembly);
    }

    // Every type is known by its full name ("Game.Scene.ScreenSoft") as well; where two share a class name,
    // a type of the global namespace keeps that name.
    private static void AddAssembly(Assembly assembly)
    {
        IEnumerable<Type> placeable = assembly.GetExportedTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !typeof(Transform).IsAssignableFrom(t)
                && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.Namespace != null)
            .ThenBy(t => t.FullName, StringComparer.Ordinal);
        foreach (Type t in placeable)
        {
            ByName.TryAdd(t.Name, t);
            if (t.FullName is string full && full != t.Name)
                ByName.TryAdd(full, t);
        }
    }
}
