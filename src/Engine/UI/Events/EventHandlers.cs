namespace Engine.UI;

/// <summary>The base of every handler role; a component takes a role by implementing its interface.</summary>
public interface IEventSystemHandler { }

public interface IHoverStartReceiver : IEventSystemHandler
{
    void OnHoverStart(PointerEvent eventData);
}

public interface IHoverEndReceiver : IEventSystemHandler
{
    void OnHoverEnd(PointerEvent eventData);
}

public interface IPressReceiver : IEventSystemHandler
{
    void OnPressed(PointerEvent eventData);
}

public interface IReleaseReceiver : IEventSystemHandler
{
    void OnReleased(PointerEvent eventData);
}

/// <summary>A press and a release over the same object.</summary>
public interface IClickReceiver : IEventSystemHandler
{
    void OnClicked(PointerEvent eventData);
}

/// <summary>Called on the press for the object that would be dragged, before any movement.</summary>
public interface IDragPrepareReceiver : IEventSystemHandler
{
    void OnDragPrepare(PointerEvent eventData);
}

public interface IDragStartReceiver : IEventSystemHandler
{
    void OnDragStart(PointerEvent eventData);
}

public interface IDragMoveReceiver : IEventSystemHandler
{
    void OnDragMove(PointerEvent eventData);
}

public interface IDragEndReceiver : IEventSystemHandler
{
    void OnDragEnd(PointerEvent eventData);
}

public interface IWheelReceiver : IEventSystemHandler
{
    void OnWheel(PointerEvent eventData);
}
