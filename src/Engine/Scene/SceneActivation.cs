namespace Engine;

/// <summary>
/// Brings detached trees (a loaded scene, a fresh copy) into a scene as a whole: first every object joins
/// and is marked active, then components wake in tree order, so Awake can already find its neighbours.
/// </summary>
internal static class SceneActivation
{
    public static void AddRoots(Scene scene, IReadOnlyList<SceneObject> roots)
    {
        foreach (SceneObject root in roots)
        {
            root.SetSceneRecursive(scene);
            scene._roots.Add(root);
            MarkActive(root, parentActive: true);
        }
        foreach (SceneObject root in roots)
            Wake(root);
    }

    private static void MarkActive(SceneObject obj, bool parentActive)
    {
        obj._activeInTree = parentActive && obj._activeFlag;
        foreach (Transform child in obj._transform._children)
            MarkActive(child.sceneObject, obj._activeInTree);
    }

    private static void Wake(SceneObject obj)
    {
        if (!obj._activeInTree || obj._destroyed)
            return;
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count && obj._activeInTree; i++)
            Lifecycle.Activate(components[i]);
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            Wake(children[i].sceneObject);
    }
}
