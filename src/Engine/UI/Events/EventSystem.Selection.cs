namespace Engine.UI;

/// <summary>
/// The current selection and the keys that act on it: arrows navigate (held, they repeat), Tab and
/// Shift+Tab step through the controls in reading order, Return submits and Escape cancels, each sent to
/// the selected object. A press selects the nearest selectable object up from what it hit, or clears the
/// selection when it hit none.
/// </summary>
public partial class EventSystem
{
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.1f;
    private static readonly KeyCode[] ArrowKeys = { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow };

    private readonly SelectionEvent _selectionEvent;
    private SceneObject? _selected;
    private bool _selecting;
    private StepDirection _heldDirection;
    private float _nextRepeat;

    public EventSystem() => _selectionEvent = new SelectionEvent(this);

    /// <summary>The selected object: the one keys act on. Null when nothing is selected.</summary>
    public SceneObject? selected => _selected != null && !_selected.IsDestroyed ? _selected : null;

    /// <summary>Selected by the first navigation key when nothing is; when unset, the first control in reading order.</summary>
    public SceneObject? firstSelected { get; set; }

    /// <summary>Whether the event system sends navigation, submit and cancel events from the keyboard.</summary>
    public bool keyNavigation { get; set; } = true;

    /// <summary>True while <see cref="Select"/> is changing the selection (a receiver may not select again then).</summary>
    public bool isSelecting => _selecting;

    /// <summary>
    /// Makes <paramref name="target"/> the selection (null clears it): the old one gets deselect, the new
    /// one select. A control that cannot take input is not selected. Ignored while a selection change runs.
    /// </summary>
    public void Select(SceneObject? target)
    {
        if (_selecting)
        {
            ConsoleLog.LogWarning("EventSystem: selecting '" + (target?.name ?? "nothing") + "' while the selection is changing is ignored");
            return;
        }
        if (target != null && (target.IsDestroyed || target.FindComponent<Selectable>() is { } s && !s.IsUsable()))
            target = null;
        if (target == selected)
            return;
        _selecting = true;
        try
        {
            SceneObject? old = selected;
            _selected = target;
            _selectionEvent.Reset();
            EventDispatch.Execute(old, _selectionEvent, EventDispatch.deselectHandler);
            _selectionEvent.Reset();
            EventDispatch.Execute(target, _selectionEvent, EventDispatch.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    private void SelectOnPress(SceneObject? target)
    {
        SceneObject? selectable = EventDispatch.GetEventHandler<ISelectReceiver>(target);
        if (selectable != selected)
            Select(selectable);
    }

    private void ProcessKeys()
    {
        if (!keyNavigation)
            return;
        SceneObject? current = selected;
        if (current != null && !current.activeInTree)
        {
            Select(null);
            current = null;
        }
        StepDirection direction = ArrowPressed();
        bool tab = Input.GetKeyDown(KeyCode.Tab);
        if (current == null)
        {
            if (direction != StepDirection.None || tab)
                Select(firstSelected ?? Selectable.FirstInReadingOrder()?.sceneObject);
            return;
        }
        if (tab)
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            Selectable? next = current.FindComponent<Selectable>()?.FindInReadingOrder(back ? -1 : 1);
            if (next != null)
                Select(next.sceneObject);
            return;
        }
        if (direction != StepDirection.None)
        {
            _selectionEvent.Reset();
            _selectionEvent.direction = direction;
            EventDispatch.Execute(current, _selectionEvent, EventDispatch.navigateHandler);
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            _selectionEvent.Reset();
            EventDispatch.Execute(current, _selectionEvent, EventDispatch.submitHandler);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _selectionEvent.Reset();
            EventDispatch.Execute(selected, _selectionEvent, EventDispatch.cancelHandler);
        }
    }

    /// <summary>The arrow pressed this frame, or the one held long enough to repeat; None otherwise.</summary>
    private StepDirection ArrowPressed()
    {
        for (int i = 0; i < ArrowKeys.Length; i++)
        {
            if (Input.GetKeyDown(ArrowKeys[i]))
            {
                _heldDirection = StepDirection.Left + i;
                _nextRepeat = Time.unscaledTime + RepeatDelay;
                return _heldDirection;
            }
        }
        if (_heldDirection == StepDirection.None)
            return StepDirection.None;
        if (!Input.GetKey(ArrowKeys[_heldDirection - StepDirection.Left]))
        {
            _heldDirection = StepDirection.None;
            return StepDirection.None;
        }
        if (Time.unscaledTime < _nextRepeat)
            return StepDirection.None;
        _nextRepeat = Time.unscaledTime + RepeatEvery;
        return _heldDirection;
    }
}
