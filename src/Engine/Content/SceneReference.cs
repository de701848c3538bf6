namespace Engine;

/// <summary>
/// A scene-file field that names another object of the same file by its path from the top ("World/Board"):
/// fields of type SceneObject, Transform or a component type take the object, its transform or its
/// component of that type once every object of the file has been built.
/// </summary>
internal sealed record SceneReference(string Path)
{
    public static bool IsReferenceType(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>The referenced value among <paramref name="roots"/>, or null with an error logged.</summary>
    public object? Resolve(IReadOnlyList<SceneObject> roots, Type type, string file, string owner)
    {
        int cut = Path.IndexOf('/');
        string top = cut < 0 ? Path : Path[..cut];
        SceneObject? target = null;
        foreach (SceneObject root in roots)
        {
            if (root.name != top)
                continue;
            target = cut < 0 ? root : root.transform.Find(Path[(cut + 1)..])?.sceneObject;
            if (target != null)
                break;
        }
        object? value = target == null ? null
            : type == typeof(SceneObject) ? target
            : type == typeof(Transform) ? target.transform
            : target.FindComponent(type);
        if (value == null)
            ConsoleLog.LogError(file + ": " + owner + " names '" + Path + "', but the file has no such object" +
                (target == null ? "" : " with a " + type.Name));
        return value;
    }
}
