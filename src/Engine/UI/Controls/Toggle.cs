namespace Engine.UI;

/// <summary>
/// A control that is checked or not: a click or Return flips it, and <see cref="checkedChanged"/> tells
/// the new state. The check graphic is shown while checked. In a <see cref="ToggleGroup"/> at most one
/// toggle is checked.
/// </summary>
public class Toggle : Selectable, IClickReceiver, ISubmitReceiver
{
    private bool _checked;
    private ToggleGroup? _group;
    private Graphic? _check;

    public BoolEvent checkedChanged { get; } = new();

    /// <summary>Setting it raises <see cref="checkedChanged"/> when it changes (see <see cref="SetCheckedQuietly"/>).</summary>
    public bool isChecked
    {
        get => _checked;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while checked; the graphic of the child "check" unless set.</summary>
    public Graphic? check
    {
        get
        {
            if (_check == null && !IsDestroyed)
                _check = transform.Find("check")?.sceneObject.FindComponent<Graphic>();
            return _check;
        }
        set
        {
            _check = value;
            ShowCheck();
        }
    }

    /// <summary>The group the toggle belongs to, or null.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value)
                return;
            _group?.Leave(this);
            _group = value;
            if (_group != null && isActiveAndEnabled)
                _group.Join(this);
        }
    }

    /// <summary>For scene files: when set, the toggle joins the nearest group on its parents.</summary>
    public bool joinsGroupAbove { get; set; }

    /// <summary>Changes the state without raising <see cref="checkedChanged"/>.</summary>
    public void SetCheckedQuietly(bool value) => Set(value, notify: false);

    public virtual void OnClicked(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left && IsUsable())
            isChecked = !_checked;
    }

    public virtual void OnSubmitted(SelectionEvent eventData)
    {
        if (!IsUsable())
            return;
        eventData.Use();
        isChecked = !_checked;
    }

    protected override void Start()
    {
        if (joinsGroupAbove && _group == null)
            group = transform.parent?.sceneObject.FindComponentAbove<ToggleGroup>();
        ShowCheck();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Join(this);
        ShowCheck();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Leave(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_checked == value)
            return;
        // The last checked toggle of a group that needs one stays checked.
        if (!value && _group != null && !_group.allowNone && _group.isActiveAndEnabled && isActiveAndEnabled)
            return;
        _checked = value;
        if (value)
            _group?.Checked(this);
        ShowCheck();
        if (notify)
            checkedChanged.Invoke(value);
    }

    /// <summary>Called by the group to turn this toggle off when another is checked.</summary>
    internal void Uncheck(bool notify)
    {
        if (!_checked)
            return;
        _checked = false;
        ShowCheck();
        if (notify)
            checkedChanged.Invoke(false);
    }

    private void ShowCheck()
    {
        Graphic? c = check;
        if (c != null && c.enabled != _checked)
            c.enabled = _checked;
    }
}
