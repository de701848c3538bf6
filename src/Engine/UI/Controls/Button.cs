namespace Engine.UI;

/// <summary>A control that raises <see cref="clicked"/> when clicked with the left button or submitted with Return.</summary>
public class Button : Selectable, IClickReceiver, ISubmitReceiver
{
    public UIEvent clicked { get; } = new();

    public virtual void OnClicked(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left && IsUsable())
            clicked.Invoke();
    }

    public virtual void OnSubmitted(SelectionEvent eventData)
    {
        if (!IsUsable())
            return;
        eventData.Use();
        clicked.Invoke();
    }
}
