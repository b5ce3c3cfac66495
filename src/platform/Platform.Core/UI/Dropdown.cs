using Engine.EventSystems;

namespace Engine;

/// <summary>
/// A choice among <see cref="Options"/>: the caption shows the chosen one; a click or submit opens a list made
/// from <see cref="Template"/> (an inactive object holding one <see cref="Toggle"/> as the item to repeat), and
/// choosing an item sets <see cref="Value"/> and closes the list. Assigning options or a value shows it at once.
/// </summary>
/// <remarks>
/// The open list is a copy of the template moved to the top of the root canvas, over a screen-wide blocker that
/// closes it when clicked. <see cref="ItemText"/> and <see cref="ItemImage"/> name the item's text and image inside
/// the template; the copy's parts at the same places show each option.
/// </remarks>
public partial class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private List<OptionData> _options = new();
    private int _value;
    [NonSerialized] private SceneObject? _list;
    [NonSerialized] private SceneObject? _blocker;

    public RectTransform? Template;
    public Text? CaptionText;
    public Image? CaptionImage;
    public Text? ItemText;
    public Image? ItemImage;

    public DropdownEvent OnValueChanged { get; } = new();

    /// <summary>The options; assigning a list shows the chosen one again.</summary>
    public List<OptionData> Options
    {
        get => _options;
        set
        {
            _options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    /// <summary>The index of the chosen option, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _list is not null && _list;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int value, bool sendCallback)
    {
        if (_options.Count > 0) value = Mathf.Clamp(value, 0, _options.Count - 1);
        if (value == _value && (_options.Count == 0 || value < _options.Count))
        {
            RefreshShownValue();
            return;
        }
        _value = value;
        RefreshShownValue();
        if (sendCallback) OnValueChanged.Invoke(_value);
    }

    /// <summary>Shows the chosen option in the caption (empty without options).</summary>
    public void RefreshShownValue()
    {
        OptionData? data = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText is not null && CaptionText) CaptionText.Content = data?.Text ?? string.Empty;
        if (CaptionImage is not null && CaptionImage)
        {
            CaptionImage.Sprite = data?.Image;
            CaptionImage.Enabled = data?.Image is not null;
        }
    }

    public void AddOptions(List<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(List<string> options)
    {
        foreach (string s in options) _options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> options)
    {
        foreach (Sprite s in options) _options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    protected internal override void OnDisabled()
    {
        Hide();
        base.OnDisabled();
    }

    /// <summary>Opens the list (nothing without a template or when open already).</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded) return;
        if (Template is null || !Template)
        {
            EngineLog.Error($"Dropdown {Name} has no template to show its options.");
            return;
        }
        Canvas? root = RootCanvas();
        Transform top = root is not null ? root.Transform : Template.Parent ?? Transform;
        Toggle? prototype = Template.SceneObject.GetComponentInChildren<Toggle>(true);
        if (prototype is null)
        {
            EngineLog.Error($"Dropdown {Name}: the template holds no toggle item.");
            return;
        }
        string? itemTextPath = ItemText is not null ? RelativePath(prototype.Transform, ItemText.Transform) : null;
        string? itemImagePath = ItemImage is not null ? RelativePath(prototype.Transform, ItemImage.Transform) : null;
        string prototypePath = RelativePath(Template, prototype.Transform) ?? "";

        _blocker = CreateBlocker(top);
        SceneObject list = Instantiate(Template.SceneObject, Template.Parent, false);
        list.Name = "Dropdown List";
        list.Transform.SetParent(top, true);
        list.SetActive(true);
        _list = list;

        Transform? item = prototypePath.Length == 0 ? list.Transform : list.Transform.Find(prototypePath);
        if (item is null) return;
        Transform itemParent = item.Parent ?? list.Transform;
        for (int i = 0; i < _options.Count; i++)
        {
            SceneObject copy = Instantiate(item.SceneObject, itemParent, false);
            copy.Name = "Item " + i + ": " + (_options[i].Text ?? "");
            copy.SetActive(true);
            if (copy.Transform is RectTransform crt && item is RectTransform irt)
                crt.AnchoredPosition = irt.AnchoredPosition - new Vector2(0f, irt.Rect.height * i);
            if (Find<Text>(copy.Transform, itemTextPath) is { } text) text.Content = _options[i].Text ?? string.Empty;
            if (Find<Image>(copy.Transform, itemImagePath) is { } image)
            {
                image.Sprite = _options[i].Image;
                image.Enabled = _options[i].Image is not null;
            }
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            int index = i;
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(index));
        }
        item.SceneObject.SetActive(false);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null && _list) Destroy(_list);
        if (_blocker is not null && _blocker) Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    private void OnSelectItem(int index)
    {
        Value = index;
        Hide();
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    private SceneObject CreateBlocker(Transform top)
    {
        var so = new SceneObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)so.Transform;
        rt.SetParent(top, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var image = so.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0f);
        so.AddComponent<Button>().OnClick.AddListener(Hide);
        return so;
    }

    private static string? RelativePath(Transform root, Transform target)
    {
        var parts = new List<string>();
        for (Transform? t = target; t is not null; t = t.Parent)
        {
            if (t == root) { parts.Reverse(); return string.Join("/", parts); }
            parts.Add(t.SceneObject.Name);
        }
        return null;
    }

    private static T? Find<T>(Transform root, string? path) where T : class
    {
        if (path is null) return null;
        Transform? t = path.Length == 0 ? root : root.Find(path);
        return t?.SceneObject.GetComponent<T>();
    }
}
