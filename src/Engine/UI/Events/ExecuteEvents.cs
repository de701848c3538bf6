namespace Engine.UI;

/// <summary>
/// Delivers an event of one handler role to scene objects: to every enabled component of an object that
/// takes the role, or to the nearest object up the parents that has one. A handler that throws is logged
/// and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = (h, e) => h.OnScroll(e);

    /// <summary>Calls <paramref name="functor"/> on every enabled component of <paramref name="target"/> with the role; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed)
            return false;
        List<Component> components = target._components;
        bool handled = false;
        // Index loop over a list a handler may change (adding components): the count is re-read each step.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !CanHandle(components[i]))
                continue;
            handled = true;
            try
            {
                functor(handler, eventData);
            }
            catch (Exception e)
            {
                ConsoleLog.LogException(e);
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the nearest object from <paramref name="root"/> up that takes the role; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData eventData, Action<T, PointerEventData> functor)
        where T : class, IEventSystemHandler
    {
        SceneObject? handler = GetEventHandler<T>(root);
        if (handler != null)
            Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest object from <paramref name="root"/> up the parents with an enabled component taking the role.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (Transform? t = root?.transform; t != null; t = t.parent)
        {
            if (CanHandle<T>(t.sceneObject))
                return t.sceneObject;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (obj.IsDestroyed)
            return false;
        foreach (Component c in obj._components)
        {
            if (c is T && CanHandle(c))
                return true;
        }
        return false;
    }

    private static bool CanHandle(Component c) =>
        c is Behaviour b ? b.isActiveAndEnabled : !c.IsDestroyed && c.sceneObject.activeInHierarchy;
}
