/*
 * Relays pointer and drag events one to one to nullable delegate fields, without keeping any drag
 * state of its own, and lets go of the delegates on destruction.
 */
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>An invisible touch zone that hands pointer click, down, up and the three drag events to script callbacks.</summary>
public class UIHotArea2 : HotAreaGraphic, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public PointerEventCallback? onPointerClick;
    public PointerEventCallback? onPointerDown;
    public PointerEventCallback? onPointerUp;
    /// <summary>
    /// The drag callbacks are independent: with only onDrag set, moves are delivered while the
    /// begin and end events are dropped.
    /// </summary>
    public PointerEventCallback? onBeginDrag;
    public PointerEventCallback? onDrag;
    public PointerEventCallback? onEndDrag;

    public void OnPointerClick(PointerEventData eventData) => onPointerClick?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onPointerDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);

    protected override void OnDestroy()
    {
        // Both groups are cleared before the base teardown, so a handler called from then on finds
        // null and does nothing.
        onPointerClick = onPointerDown = onPointerUp = null;
        onBeginDrag = onDrag = onEndDrag = null;
        base.OnDestroy();
    }
}
