using System.Numerics;

namespace Engine.UI;

/// <summary>One choice of a dropdown: a text and, optionally, a picture.</summary>
public class DropdownItem
{
    public DropdownItem() { }

    public DropdownItem(string label, Sprite? picture = null)
    {
        this.label = label ?? "";
        this.picture = picture;
    }

    public string label { get; set; } = "";

    public Sprite? picture { get; set; }
}

/// <summary>
/// A control that shows the chosen one of its items and, when clicked or submitted, opens a list of all
/// of them below itself (above when the screen has no room below), over every other canvas. Choosing an
/// item by click or Return closes the list and raises <see cref="choiceChanged"/> with its index; a click
/// beside the list or Escape closes it without a choice. A chosen index beyond the items is clamped, with
/// one warning per dropdown.
/// </summary>
public class Dropdown : Selectable, IClickReceiver, ISubmitReceiver, ICancelReceiver
{
    private const int ListSortingOrder = 30000;
    private static readonly Vector3[] Corners = new Vector3[4];

    private readonly List<DropdownItem> _items = new();
    private int _chosen;
    private bool _warnedRange;
    private Text? _label;
    private Image? _labelPicture;
    private SceneObject? _list;

    public IntEvent choiceChanged { get; } = new();

    public List<DropdownItem> items => _items;

    public int itemCount => _items.Count;

    /// <summary>The index of the chosen item (0 with no items); setting it raises <see cref="choiceChanged"/> when it changes.</summary>
    public int chosenIndex
    {
        get => _chosen;
        set => Choose(value, notify: true);
    }

    /// <summary>Shows the chosen item's text; the child "label"'s text unless set.</summary>
    public Text? label
    {
        get
        {
            Resolve();
            return _label;
        }
        set
        {
            _label = value;
            ShowChoice();
        }
    }

    /// <summary>Shows the chosen item's picture; the child "picture"'s image unless set.</summary>
    public Image? labelPicture
    {
        get
        {
            Resolve();
            return _labelPicture;
        }
        set
        {
            _labelPicture = value;
            ShowChoice();
        }
    }

    /// <summary>Height of one item of the open list, in layout units.</summary>
    public float itemHeight { get; set; } = 30f;

    /// <summary>Font size of the list's items; the label's size when 0.</summary>
    public int itemFontSize { get; set; }

    public Color listColor { get; set; } = new(0.12f, 0.14f, 0.18f, 0.97f);
    public Color itemColor { get; set; } = new(0.2f, 0.24f, 0.3f, 1f);
    public Color chosenItemColor { get; set; } = new(0.25f, 0.45f, 0.65f, 1f);
    public Color itemTextColor { get; set; } = Color.white;

    public bool isOpen => _list != null && !_list.IsDestroyed;

    /// <summary>True when the open list lies above the control (there was no room below).</summary>
    public bool listOpensAbove { get; private set; }

    /// <summary>The open list's root object (its own canvas), or null.</summary>
    public SceneObject? listObject => isOpen ? _list : null;

    public void AddItem(string text) => AddItem(text, null);

    public void AddItem(string text, Sprite? picture)
    {
        _items.Add(new DropdownItem(text, picture));
        ShowChoice();
    }

    public void ClearItems()
    {
        _items.Clear();
        _chosen = 0;
        ShowChoice();
    }

    public string ItemLabel(int index) => index >= 0 && index < _items.Count ? _items[index].label : "";

    /// <summary>Chooses without raising <see cref="choiceChanged"/>.</summary>
    public void SetChoiceQuietly(int index) => Choose(index, notify: false);

    /// <summary>Shows the choice of the items as they stand now (after changing an item's text or picture).</summary>
    public void RefreshShownChoice() => ShowChoice();

    public virtual void OnClicked(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left)
            ToggleList();
    }

    public virtual void OnSubmitted(SelectionEvent eventData)
    {
        eventData.Use();
        ToggleList();
    }

    public virtual void OnCancelled(SelectionEvent eventData)
    {
        if (!isOpen)
            return;
        eventData.Use();
        CloseList();
    }

    public void OpenList()
    {
        if (isOpen || !IsUsable() || _items.Count == 0 || transform is not LayoutRect rt)
            return;
        Canvas? canvas = Canvas.Of(transform)?.rootCanvas;
        float scale = canvas?.scaleFactor ?? 1f;
        rt.GetWorldCorners(Corners);
        Rect screen = Rect.MinMaxRect(Corners[0].X, Corners[0].Y, Corners[2].X, Corners[2].Y);

        _list = new SceneObject(name + " list", typeof(LayoutRect), typeof(Canvas));
        Canvas listCanvas = _list.FindComponent<Canvas>()!;
        listCanvas.sortingOrder = ListSortingOrder;
        listCanvas.scaleFactor = scale;

        Image blocker = Part<Image>(_list, "blocker");
        Stretch(blocker.layoutRect);
        blocker.color = Color.clear;
        blocker.sceneObject.AttachComponent<ListCloser>().owner = this;

        const float pad = 3f;
        float height = _items.Count * itemHeight + 2f * pad;
        listOpensAbove = screen.yMin - height * scale < 0f && screen.yMax + height * scale <= Screen.height;
        Image panel = Part<Image>(_list, "items");
        panel.color = listColor;
        LayoutRect p = panel.layoutRect;
        p.anchorMin = p.anchorMax = Vector2.Zero;
        p.pivot = listOpensAbove ? Vector2.Zero : new Vector2(0f, 1f);
        p.sizeOffset = new Vector2(screen.width / scale, height);
        p.anchorOffset = new Vector2(screen.xMin, listOpensAbove ? screen.yMax : screen.yMin) / scale;

        int fontSize = itemFontSize > 0 ? itemFontSize : label?.fontSize ?? 16;
        var made = new DropdownListItem[_items.Count];
        for (int i = 0; i < _items.Count; i++)
            made[i] = MakeItem(panel.sceneObject, i, pad, fontSize);
        for (int i = 0; i < made.Length; i++)
        {
            made[i].navigation = NavigationKind.Explicit;
            made[i].upNeighbour = i > 0 ? made[i - 1] : null;
            made[i].downNeighbour = i + 1 < made.Length ? made[i + 1] : null;
        }
        made[Math.Clamp(_chosen, 0, made.Length - 1)].Select();
    }

    public void CloseList()
    {
        if (_list == null)
            return;
        SceneObject list = _list;
        _list = null;
        // Inactive at once, so that nothing below it takes a ray or a key before it is gone at the end of the frame.
        list.SetActiveFlag(false);
        SceneObject.Destroy(list);
        if (isActiveAndEnabled)
            Select();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowChoice();
    }

    protected override void OnDisable()
    {
        CloseList();
        base.OnDisable();
    }

    internal void ChooseFromList(int index)
    {
        CloseList();
        Choose(index, notify: true);
    }

    private void ToggleList()
    {
        if (isOpen)
            CloseList();
        else
            OpenList();
    }

    private DropdownListItem MakeItem(SceneObject panel, int index, float pad, int fontSize)
    {
        DropdownItem data = _items[index];
        Image back = Part<Image>(panel, "item " + index);
        back.color = index == _chosen ? chosenItemColor : itemColor;
        LayoutRect r = back.layoutRect;
        r.anchorMin = new Vector2(0f, 1f);
        r.anchorMax = Vector2.One;
        r.pivot = new Vector2(0.5f, 1f);
        r.sizeOffset = new Vector2(-2f * pad, itemHeight - 2f);
        r.anchorOffset = new Vector2(0f, -pad - index * itemHeight);
        DropdownListItem item = back.sceneObject.AttachComponent<DropdownListItem>();
        item.owner = this;
        item.index = index;
        item.fadeSeconds = 0f;
        item.hoverColor = item.selectedColor = new Color(1.3f, 1.3f, 1.3f, 1f);

        float left = 8f;
        if (data.picture != null)
        {
            Image picture = Part<Image>(back.sceneObject, "picture");
            LayoutRect pr = picture.layoutRect;
            pr.anchorMin = pr.anchorMax = new Vector2(0f, 0.5f);
            pr.pivot = new Vector2(0f, 0.5f);
            pr.sizeOffset = new Vector2(itemHeight - 8f, itemHeight - 8f);
            pr.anchorOffset = new Vector2(left, 0f);
            picture.sprite = data.picture;
            picture.preserveAspect = true;
            picture.takesPointer = false;
            left += itemHeight - 4f;
        }
        Text text = Part<Text>(back.sceneObject, "label");
        Stretch(text.layoutRect);
        text.layoutRect.offsetMin = new Vector2(left, 0f);
        text.text = data.label;
        text.fontSize = fontSize;
        text.color = itemTextColor;
        text.alignment = TextAnchor.MiddleLeft;
        text.supportRichText = false;
        text.takesPointer = false;
        return item;
    }

    private void Choose(int index, bool notify)
    {
        int max = Math.Max(0, _items.Count - 1);
        if (index < 0 || index > max)
        {
            if (!_warnedRange)
            {
                _warnedRange = true;
                ConsoleLog.LogWarning("Dropdown '" + name + "': item " + index + " does not exist (" + _items.Count +
                    " items); choosing " + Math.Clamp(index, 0, max) + " instead");
            }
            index = Math.Clamp(index, 0, max);
        }
        if (index == _chosen)
        {
            ShowChoice();
            return;
        }
        _chosen = index;
        ShowChoice();
        if (notify)
            choiceChanged.Invoke(index);
    }

    // Looked up again while missing: the parts may be added after the dropdown.
    private void Resolve()
    {
        if (IsDestroyed)
            return;
        _label ??= transform.Find("label")?.sceneObject.FindComponent<Text>();
        _labelPicture ??= transform.Find("picture")?.sceneObject.FindComponent<Image>();
    }

    private void ShowChoice()
    {
        if (IsDestroyed)
            return;
        DropdownItem? item = _chosen < _items.Count ? _items[_chosen] : null;
        if (label != null)
            _label!.text = item?.label ?? "";
        if (labelPicture != null)
        {
            _labelPicture!.sprite = item?.picture;
            _labelPicture.enabled = item?.picture != null;
        }
    }

    private static T Part<T>(SceneObject parent, string name) where T : Component, new()
    {
        var obj = new SceneObject(name, typeof(LayoutRect));
        obj.transform.SetParent(parent.transform, false);
        return obj.AttachComponent<T>();
    }

    private static void Stretch(LayoutRect rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeOffset = Vector2.Zero;
        rt.anchorOffset = Vector2.Zero;
    }
}

/// <summary>An item of an open dropdown list: choosing it (click or Return) closes the list with its index; Escape closes it.</summary>
public class DropdownListItem : Button, ICancelReceiver
{
    internal Dropdown? owner;
    internal int index;

    public override void OnClicked(PointerEvent eventData)
    {
        if (eventData.button == InputButton.Left)
            owner?.ChooseFromList(index);
    }

    public override void OnSubmitted(SelectionEvent eventData)
    {
        eventData.Use();
        owner?.ChooseFromList(index);
    }

    public void OnCancelled(SelectionEvent eventData)
    {
        eventData.Use();
        owner?.CloseList();
    }
}

/// <summary>The invisible screen-wide layer under an open dropdown list: a click on it closes the list.</summary>
public class ListCloser : Behaviour, IClickReceiver
{
    internal Dropdown? owner;

    public void OnClicked(PointerEvent eventData) => owner?.CloseList();
}
