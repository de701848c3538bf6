namespace Engine;

/// <summary>
/// Drawing that follows the renderers of every camera, from components anywhere in the scene (an
/// <see cref="IPostRender"/> on a camera's own object draws for that camera only). A component adds itself
/// while it is enabled; the hooks run in the order they were added, into the camera's target.
/// </summary>
public static class ScenePostRender
{
    private static readonly List<IPostRender> Hooks = new();

    public static void Add(IPostRender hook)
    {
        if (!Hooks.Contains(hook))
            Hooks.Add(hook);
    }

    public static void Remove(IPostRender hook) => Hooks.Remove(hook);

    internal static void Run()
    {
        // Index loop: a hook may remove itself while it draws.
        for (int i = 0; i < Hooks.Count; i++)
            Hooks[i].OnPostRender();
    }

    internal static void Reset() => Hooks.Clear();
}
