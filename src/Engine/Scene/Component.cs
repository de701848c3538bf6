namespace Engine;

/// <summary>
/// A part of a scene object. <see cref="Awake"/> runs when the component first becomes part of an active
/// object (at once when added to one); <see cref="OnDestroy"/> runs when it is torn down at the end of the
/// frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    internal SceneObject? _owner;
    internal bool _awoken;
    internal bool _destroyed;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject sceneObject =>
        _owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object");

    public Transform transform => sceneObject.transform;

    public string name
    {
        get => sceneObject.name;
        set => sceneObject.name = value;
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    /// <summary>True from the moment this component (or its object) is destroyed.</summary>
    public bool IsDestroyed => _destroyed || _owner == null;

    /// <summary>False for null and for destroyed components: the test every holder of a reference makes.</summary>
    public static bool IsAlive(Component? component) => component != null && !component.IsDestroyed;

    public bool CompareTag(string tag) => sceneObject.tag == tag;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    protected virtual void Awake() { }

    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnDestroy() => OnDestroy();

    public override string ToString() => (_owner?.name ?? "null") + " (" + GetType().Name + ")";
}
