namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles checked: checking one unchecks the others. Unless
/// <see cref="allowNone"/> is on, the checked toggle cannot be unchecked by clicking it again.
/// </summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether every toggle of the group may be off.</summary>
    public bool allowNone { get; set; }

    /// <summary>The toggles that belong to the group and are enabled.</summary>
    public IReadOnlyList<Toggle> toggles => _toggles;

    /// <summary>The checked toggle, or null.</summary>
    public Toggle? checkedToggle
    {
        get
        {
            foreach (Toggle t in _toggles)
            {
                if (t.isChecked)
                    return t;
            }
            return null;
        }
    }

    public bool AnyChecked() => checkedToggle != null;

    /// <summary>Unchecks every toggle, whether or not <see cref="allowNone"/> is on.</summary>
    public void UncheckAll()
    {
        foreach (Toggle t in _toggles.ToArray())
            t.Uncheck(notify: true);
    }

    internal void Join(Toggle toggle)
    {
        if (_toggles.Contains(toggle))
            return;
        _toggles.Add(toggle);
        // A second checked toggle joining keeps the first one checked.
        if (toggle.isChecked && _toggles.Exists(t => t != toggle && t.isChecked))
            toggle.Uncheck(notify: true);
    }

    internal void Leave(Toggle toggle) => _toggles.Remove(toggle);

    internal void Checked(Toggle toggle)
    {
        foreach (Toggle t in _toggles.ToArray())
        {
            if (t != toggle)
                t.Uncheck(notify: true);
        }
    }
}
