namespace Engine.UI;

/// <summary>A direction of keyboard (or pad) navigation between controls.</summary>
public enum StepDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>What the event system hands to selection, navigation, submit and cancel receivers.</summary>
public class SelectionEvent
{
    public SelectionEvent() { }

    public SelectionEvent(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    /// <summary>The direction of a navigation event; <see cref="StepDirection.None"/> for the others.</summary>
    public StepDirection direction { get; set; }

    /// <summary>Set by a receiver that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset()
    {
        used = false;
        direction = StepDirection.None;
    }
}

/// <summary>The object became the event system's current selection.</summary>
public interface ISelectReceiver : IEventSystemHandler
{
    void OnSelected(SelectionEvent eventData);
}

/// <summary>The object stopped being the current selection.</summary>
public interface IDeselectReceiver : IEventSystemHandler
{
    void OnDeselected(SelectionEvent eventData);
}

/// <summary>An arrow key (or pad direction) while the object is selected.</summary>
public interface INavigateReceiver : IEventSystemHandler
{
    void OnNavigated(SelectionEvent eventData);
}

/// <summary>Return while the object is selected.</summary>
public interface ISubmitReceiver : IEventSystemHandler
{
    void OnSubmitted(SelectionEvent eventData);
}

/// <summary>Escape while the object is selected.</summary>
public interface ICancelReceiver : IEventSystemHandler
{
    void OnCancelled(SelectionEvent eventData);
}
