/*
 * Relays each pointer event to the delegate field of the matching name; an event whose field is
 * null is dropped.
 */
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>An invisible touch zone that hands pointer click, down and up to script callbacks.</summary>
public class UIHotArea : HotAreaGraphic, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public PointerEventCallback? onPointerClick;
    public PointerEventCallback? onPointerDown;
    public PointerEventCallback? onPointerUp;

    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData);

    protected override void OnDestroy()
    {
        // Lets go of the script delegates before the base teardown, so the destroyed area no
        // longer keeps their targets reachable.
        onPointerClick = onPointerDown = onPointerUp = null;
        base.OnDestroy();
    }
}
