/*
 * Passes each pointer event straight to its script callback; an unset callback means the event is
 * dropped, and an exception thrown by one goes on to the caller.
 */
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>An invisible touch zone that hands pointer click, down and up to script callbacks.</summary>
public class UIHotArea : HotAreaGraphic, IClickReceiver, IPressReceiver, IReleaseReceiver
{
    public PointerEventCallback? onPointerClick;
    public PointerEventCallback? onPointerDown;
    public PointerEventCallback? onPointerUp;

    public void OnClicked(PointerEvent eventData) => onPointerClick?.Invoke(eventData);

    public void OnPressed(PointerEvent eventData) => onPointerDown?.Invoke(eventData);

    public void OnReleased(PointerEvent eventData) => onPointerUp?.Invoke(eventData);

    protected override void OnDestroy()
    {
        // Drops the references, so this object no longer keeps the callbacks' targets alive.
        onPointerClick = onPointerDown = onPointerUp = null;
        base.OnDestroy();
    }
}
