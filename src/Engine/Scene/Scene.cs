namespace Engine;

/// <summary>A loaded scene: its name, the package file it came from and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }

    /// <summary>The package path of the scene file; "" for scenes made in code.</summary>
    public string path { get; }

    public bool isLoaded { get; internal set; } = true;
    public int rootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public void GetRootObjects(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    public override string ToString() => name;
}
