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

    public T? FindComponent<T>() where T : class => sceneObject.FindComponent<T>();
    public Component? FindComponent(Type type) => sceneObject.FindComponent(type);
    public T[] FindComponents<T>() where T : class => sceneObject.FindComponents<T>();

    public T? FindComponentBelow<T>(bool includeInactive = false) where T : class =>
        sceneObject.FindComponentBelow<T>(includeInactive);

    public T[] FindComponentsBelow<T>(bool includeInactive = false) where T : class =>
        sceneObject.FindComponentsBelow<T>(includeInactive);

    public T? FindComponentAbove<T>() where T : class => sceneObject.FindComponentAbove<T>();

    protected virtual void Awake() { }

    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnDestroy() => OnDestroy();

    public override string ToString() => (_owner?.name ?? "null") + " (" + GetType().Name + ")";
}
