/*
 * Relays clicks, presses, releases and the three drag stages, each through its own callback slot.
 * The slots are independent: a script may set onDrag alone, and an event whose slot is null does
 * nothing. Exceptions are not caught here, so they reach whoever raised the event.
 */
using Engine.UI;
using Kestrine;

namespace Corvel.ui;

/// <summary>An invisible touch zone that hands pointer click, down, up and the three drag events to script callbacks.</summary>
public class UIHotArea2 : HotAreaGraphic, IClickReceiver, IPressReceiver, IReleaseReceiver,
    IDragStartReceiver, IDragMoveReceiver, IDragEndReceiver
{
    public PointerEventCallback? onPointerClick;
    public PointerEventCallback? onPointerDown;
    public PointerEventCallback? onPointerUp;
    public PointerEventCallback? onBeginDrag;
    public PointerEventCallback? onDrag;
    public PointerEventCallback? onEndDrag;

    public void OnClicked(PointerEvent eventData) => onPointerClick?.Invoke(eventData);

    public void OnPressed(PointerEvent eventData) => onPointerDown?.Invoke(eventData);

    public void OnReleased(PointerEvent eventData) => onPointerUp?.Invoke(eventData);

    public void OnDragStart(PointerEvent eventData) => onBeginDrag?.Invoke(eventData);

    public void OnDragMove(PointerEvent eventData) => onDrag?.Invoke(eventData);

    public void OnDragEnd(PointerEvent eventData) => onEndDrag?.Invoke(eventData);

    protected override void OnDestroy()
    {
        // An event arriving after this finds empty slots and is ignored; the script delegates are
        // no longer held from here.
        onPointerClick = onPointerDown = onPointerUp = null;
        onBeginDrag = onDrag = onEndDrag = null;
        base.OnDestroy();
    }
}
