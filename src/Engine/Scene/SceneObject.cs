// Scene: scene objects, components and behaviours, transforms and layout rectangles, scenes and their loading,
// lifecycle calls and messages. Uses Loop, Content, Routines, Platform, Math, Log and the mesh components of
// Rendering.

namespace Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, one <see cref="Transform"/> and its other
/// components. Created in the active scene; resource templates are objects that belong to no scene and
/// never run (they only serve as originals for <see cref="Instantiate(SceneObject)"/>).
/// </summary>
public class SceneObject
{
    internal readonly List<Component> _components = new(4);
    internal Transform _transform;
    internal Scene? _scene;
    internal bool _activeFlag = true;
    internal bool _activeInTree;
    internal bool _destroyed;
    internal bool _tornDown;

    public SceneObject(string name = "SceneObject") : this(name, SceneManager.activeScene, layoutRect: false) { }

    /// <summary>Creates the object with the given components; a LayoutRect among them replaces the Transform.</summary>
    public SceneObject(string name, params Type[] components)
        : this(name, SceneManager.activeScene, components.Contains(typeof(LayoutRect)))
    {
        foreach (Type type in components)
        {
            if (type != typeof(LayoutRect) && type != typeof(Transform))
                AttachComponent(type);
        }
    }

    /// <summary>An object in <paramref name="scene"/>, or a template when the scene is null.</summary>
    internal SceneObject(string name, Scene? scene, bool layoutRect)
    {
        this.name = name;
        _transform = layoutRect ? new LayoutRect() : new Transform();
        _transform._owner = this;
        _transform._awoken = true;
        _components.Add(_transform);
        _scene = scene;
        if (scene != null)
        {
            scene._roots.Add(this);
            _activeInTree = true;
        }
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public Transform transform => _transform;

    /// <summary>The scene the object lives in; null for a resource template.</summary>
    public Scene? scene => _scene;

    public bool activeFlag => _activeFlag;
    public bool activeInTree => _activeInTree;

    /// <summary>True from the call of Destroy on it or on one of its parents.</summary>
    public bool IsDestroyed => _destroyed;

    public bool CompareTag(string tag) => this.tag == tag;

    /// <summary>Calls the named method (with one text parameter, or none) on every component that has it.</summary>
    public bool SendMessage(string methodName, string? value = null) => SceneMessages.Send(this, methodName, value);

    public void SetActiveFlag(bool value)
    {
        if (_activeFlag == value)
            return;
        _activeFlag = value;
        RefreshActive();
    }

    // ---- components ----

    public T AttachComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)) || _tornDown)
            return (T)AttachComponent(typeof(T));
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AttachComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a component type that can be added", nameof(type));
        if (_tornDown)
            throw new InvalidOperationException("Can't add " + type.Name + " to '" + name + "': the object was destroyed");
        if (type == typeof(LayoutRect))
            return _transform as LayoutRect ?? ReplaceTransformWithRect();
        if (type == typeof(Transform))
            return _transform;
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds a component made elsewhere (the scene loader and the cloner build them first).</summary>
    internal void Attach(Component component)
    {
        component._owner = this;
        _components.Add(component);
        if (_activeInTree)
            Lifecycle.Activate(component);
    }

    /// <summary>The first component whose registered type name (or class name) is <paramref name="typeName"/>.</summary>
    public Component? FindComponent(string typeName)
    {
        Type? type = ComponentRegistry.Resolve(typeName);
        return type == null ? null : FindComponent(type);
    }

    /// <summary>Adds a component by its registered type name; an unknown name is an error that names it.</summary>
    public Component AttachComponent(string typeName) =>
        AttachComponent(ComponentRegistry.Resolve(typeName)
            ?? throw new ArgumentException("unknown component type '" + typeName + "'", nameof(typeName)));

    public T? FindComponent<T>() where T : class
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T found && !list[i]._destroyed)
                return found;
        }
        return null;
    }

    public Component? FindComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed)
                return c;
        }
        return null;
    }

    public bool TryFindComponent<T>(out T? component) where T : class
    {
        component = FindComponent<T>();
        return component != null;
    }

    public T[] FindComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    public Component[] FindComponents(Type type) =>
        _components.Where(c => type.IsInstanceOfType(c) && !c._destroyed).ToArray();

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? FindComponentBelow<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInTree)
            return null;
        T? own = FindComponent<T>();
        if (own != null)
            return own;
        foreach (Transform child in _transform._children)
        {
            T? found = child.sceneObject.FindComponentBelow<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] FindComponentsBelow<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>The first component of the type on this object or above it.</summary>
    public T? FindComponentAbove<T>() where T : class
    {
        for (Transform? t = _transform; t != null; t = t.parent)
        {
            T? found = t.sceneObject.FindComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    // ---- static lookups and object lifetime ----

    /// <summary>The first active object of that name; a name with "/" is a path from a root object.</summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (Scene scene in SceneManager.LoadedScenes())
        {
            foreach (SceneObject root in scene._roots)
            {
                SceneObject? found = name.Contains('/') ? FindPath(root, name) : FindActive(root, o => o.name == name);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (Scene scene in SceneManager.LoadedScenes())
        {
            foreach (SceneObject root in scene._roots)
            {
                SceneObject? found = FindActive(root, o => o.tag == tag);
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>A new object in the active scene showing a built-in mesh with a lit material of its own (white).</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var obj = new SceneObject(type.ToString());
        obj.AttachComponent<MeshSlot>().sharedMesh = Primitives.Get(type);
        obj.AttachComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Engine/Lit")!) { name = type + " Material" };
        return obj;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (Scene scene in SceneManager.LoadedScenes())
        {
            foreach (SceneObject root in scene._roots)
                Walk(root, o =>
                {
                    if (o._activeInTree && !o._destroyed && o.tag == tag)
                        found.Add(o);
                });
        }
        return found.ToArray();
    }

    /// <summary>The first component of the type on an active object of a loaded scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (Scene scene in SceneManager.LoadedScenes())
        {
            foreach (SceneObject root in scene._roots)
            {
                T? found = root.FindComponentBelow<T>();
                if (found != null)
                    return found;
            }
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        foreach (Scene scene in SceneManager.LoadedScenes())
        {
            foreach (SceneObject root in scene._roots)
                root.CollectInChildren(found, includeInactive: false);
        }
        return found.ToArray();
    }

    /// <summary>Destroys the object and everything below it at the end of the frame; IsDestroyed is true at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj != null)
            Lifecycle.DestroyLater(obj);
    }

    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj != null)
            Lifecycle.DestroyAfter(obj, delaySeconds);
    }

    /// <summary>Removes the component at the end of the frame; a Transform can't be destroyed alone.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null)
            Lifecycle.DestroyLater(component);
    }

    /// <summary>Tears the object down now, with its OnDisable and OnDestroy callbacks.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null)
            Lifecycle.DestroyNow(obj);
    }

    /// <summary>Removes the component now, with its OnDisable and OnDestroy callbacks.</summary>
    public static void DestroyImmediate(Component? component)
    {
        if (component != null)
            Lifecycle.DestroyNow(component);
    }

    /// <summary>
    /// False for nil and for an object or component that has been destroyed (at once, even before its teardown at the
    /// end of the frame): the test scripts use instead of reading a member, which raises on a destroyed object.
    /// </summary>
    public static bool IsAlive(object? target) => target switch
    {
        null => false,
        SceneObject o => !o._destroyed,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    /// <summary>Keeps the object's whole tree (its root) alive across scene loads.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        SceneObject root = obj._transform.root.sceneObject;
        if (root._scene == null || root._destroyed)
            return;
        root.MoveToScene(SceneManager.dontDestroyOnLoadScene);
    }

    /// <summary>A deep copy, components and their serialisable fields included, as a root of the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original) => ObjectCloner.Instantiate(original, null, false);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        ObjectCloner.Instantiate(original, parent, worldPositionStays);

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original) where T : Component
    {
        SceneObject copy = ObjectCloner.Instantiate(original.sceneObject, null, false);
        int index = original.sceneObject._components.IndexOf(original);
        return (T)copy._components[index];
    }

    public override string ToString() => name + " (SceneObject)";

    // ---- internals shared with Transform, the loader and the cloner ----

    /// <summary>Recomputes activeInTree here and below, calling Awake/OnEnable or OnDisable on changes.</summary>
    internal void RefreshActive()
    {
        Transform? parent = _transform._parent;
        bool now = _activeFlag && _scene != null && !_tornDown
            && (parent == null ? true : parent.sceneObject._activeInTree);
        if (now == _activeInTree)
            return;
        _activeInTree = now;
        List<Component> components = _components;
        for (int i = 0; i < components.Count; i++)
        {
            if (now)
                Lifecycle.Activate(components[i]);
            else
                Lifecycle.Deactivate(components[i]);
            if (_activeInTree != now)
                return; // a callback flipped the state again; that change already did the rest
        }
        List<Transform> children = _transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].sceneObject.RefreshActive();
    }

    /// <summary>Moves a root object and its tree into another scene (null makes it a template).</summary>
    internal void MoveToScene(Scene? target)
    {
        if (_scene == target)
            return;
        _scene?._roots.Remove(this);
        SetSceneRecursive(target);
        target?._roots.Add(this);
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? target)
    {
        _scene = target;
        foreach (Transform child in _transform._children)
            child.sceneObject.SetSceneRecursive(target);
    }

    private LayoutRect ReplaceTransformWithRect()
    {
        Transform old = _transform;
        var rect = new LayoutRect { _owner = this, _awoken = true };
        rect.TakeOverHierarchy(old);
        rect.CopyLocalFrom(old);
        // Outside a rectangle the anchors refer to the screen, so keeping the local position would store half
        // the screen in the anchored position, and a later SetParent(p, false) would carry that under p. A
        // rectangle made there takes its local position as its anchored position, as a new one does.
        if (rect._parent is not LayoutRect)
            rect.anchorOffset = new System.Numerics.Vector2(old.localPosition.X, old.localPosition.Y);
        _components[_components.IndexOf(old)] = rect;
        _transform = rect;
        old._destroyed = true;
        return rect;
    }

    private void CollectOwn<T>(List<T> into) where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c._destroyed)
                into.Add(t);
        }
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInTree)
            return;
        CollectOwn(into);
        foreach (Transform child in _transform._children)
            child.sceneObject.CollectInChildren(into, includeInactive);
    }

    private static SceneObject? FindActive(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj._activeInTree || obj._destroyed)
            return null;
        if (match(obj))
            return obj;
        foreach (Transform child in obj._transform._children)
        {
            SceneObject? found = FindActive(child.sceneObject, match);
            if (found != null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindPath(SceneObject root, string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        if (root.name != first || root._destroyed)
            return null;
        SceneObject? found = slash < 0 ? root : root._transform.Find(trimmed[(slash + 1)..])?.sceneObject;
        return found is { _activeInTree: true, _destroyed: false } ? found : null;
    }

    private static void Walk(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        foreach (Transform child in obj._transform._children)
            Walk(child.sceneObject, visit);
    }
}
