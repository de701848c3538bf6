namespace Engine.UI;

/// <summary>
/// Delivers an event of one handler role to scene objects: to every enabled component of an object that
/// takes the role, or to the nearest object up the parents that has one. A handler that throws is logged
/// and the others still run.
/// </summary>
public static class EventDispatch
{
    public static readonly Action<IHoverStartReceiver, PointerEvent> pointerEnterHandler = (h, e) => h.OnHoverStart(e);
    public static readonly Action<IHoverEndReceiver, PointerEvent> pointerExitHandler = (h, e) => h.OnHoverEnd(e);
    public static readonly Action<IPressReceiver, PointerEvent> pointerDownHandler = (h, e) => h.OnPressed(e);
    public static readonly Action<IReleaseReceiver, PointerEvent> pointerUpHandler = (h, e) => h.OnReleased(e);
    public static readonly Action<IClickReceiver, PointerEvent> pointerClickHandler = (h, e) => h.OnClicked(e);
    public static readonly Action<IDragPrepareReceiver, PointerEvent> initializePotentialDrag = (h, e) => h.OnDragPrepare(e);
    public static readonly Action<IDragStartReceiver, PointerEvent> beginDragHandler = (h, e) => h.OnDragStart(e);
    public static readonly Action<IDragMoveReceiver, PointerEvent> dragHandler = (h, e) => h.OnDragMove(e);
    public static readonly Action<IDragEndReceiver, PointerEvent> endDragHandler = (h, e) => h.OnDragEnd(e);
    public static readonly Action<IWheelReceiver, PointerEvent> scrollHandler = (h, e) => h.OnWheel(e);
    public static readonly Action<ISelectReceiver, SelectionEvent> selectHandler = (h, e) => h.OnSelected(e);
    public static readonly Action<IDeselectReceiver, SelectionEvent> deselectHandler = (h, e) => h.OnDeselected(e);
    public static readonly Action<INavigateReceiver, SelectionEvent> navigateHandler = (h, e) => h.OnNavigated(e);
    public static readonly Action<ISubmitReceiver, SelectionEvent> submitHandler = (h, e) => h.OnSubmitted(e);
    public static readonly Action<ICancelReceiver, SelectionEvent> cancelHandler = (h, e) => h.OnCancelled(e);

    /// <summary>Calls <paramref name="functor"/> on every enabled component of <paramref name="target"/> with the role; true if there was one.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData eventData, Action<T, TData> functor)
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
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? root, TData eventData, Action<T, TData> functor)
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
        c is Behaviour b ? b.isActiveAndEnabled : !c.IsDestroyed && c.sceneObject.activeInTree;
}
