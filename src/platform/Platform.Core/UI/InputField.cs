using Engine.EventSystems;

namespace Engine;

/// <summary>
/// An editable text. A click or submit starts editing; while the field is selected and editing, typed text is
/// inserted at the caret (checked against <see cref="ContentType"/> and <see cref="CharacterLimit"/>), Backspace,
/// Delete, the arrows, Home and End edit and move the caret, Return ends the edit (adds a line for
/// <see cref="InputFieldLineType.MultiLineNewline"/>) and Escape ends it restoring the text it started with.
/// <see cref="TextComponent"/> shows the text (asterisks for passwords and pins), <see cref="Placeholder"/> shows
/// while the text is empty.
/// </summary>
public partial class InputField : Selectable, IPointerClickHandler, ISubmitHandler, IUpdateSelectedHandler
{
    private string _text = string.Empty;
    private InputFieldContentType _contentType;
    [NonSerialized] private bool _focused;
    [NonSerialized] private int _caret;
    [NonSerialized] private string _originalText = string.Empty;

    public Text? TextComponent;
    public Graphic? Placeholder;
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit;
    public InputFieldLineType LineType;
    public bool ReadOnly;
    public char AsteriskChar = '*';

    public InputFieldEvent OnValueChanged { get; } = new();
    public InputFieldEvent OnEndEdit { get; } = new();

    public InputFieldContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            if (value is InputFieldContentType.Standard or InputFieldContentType.Password) return;
            LineType = InputFieldLineType.SingleLine;
        }
    }

    /// <summary>The text; assigning filters it by the content type and the limit, and raises <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public bool IsFocused => _focused;

    public bool MultiLine => LineType != InputFieldLineType.SingleLine;

    /// <summary>The caret's index in the text.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Mathf.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    private void SetText(string? value, bool sendCallback)
    {
        value ??= string.Empty;
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (c == '\0') continue;
            char v = _contentType == InputFieldContentType.Standard && (MultiLine || (c != '\n' && c != '\r')) ? c : Validate(sb, sb.Length, c);
            if (v != '\0') sb.Append(v);
        }
        string next = sb.ToString();
        if (next == _text)
        {
            UpdateLabel();
            return;
        }
        _text = next;
        _caret = Mathf.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (sendCallback) OnValueChanged.Invoke(_text);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateLabel();
    }

    protected internal override void OnDisabled()
    {
        DeactivateInputField();
        base.OnDisabled();
    }

    /// <summary>Starts editing (the field must be selected to receive keys; a click selects it).</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable()) return;
        _focused = true;
        _originalText = _text;
        _caret = _text.Length;
        if (EventSystem.Current is { } es && es.CurrentSelectedObject != SceneObject && !es.AlreadySelecting) es.SetSelectedGameObject(SceneObject);
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>Edits by this frame's keys and typed text while editing; marks the event used so navigation waits.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_originalText, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        bool changed = false;
        if (!ReadOnly)
        {
            if (Input.GetKeyDown(KeyCode.Backspace) && _caret > 0)
            {
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
                changed = true;
            }
            if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length)
            {
                _text = _text.Remove(_caret, 1);
                changed = true;
            }
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) _caret = Mathf.Max(0, _caret - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) _caret = Mathf.Min(_text.Length, _caret + 1);
        if (Input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (Input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (enter && LineType == InputFieldLineType.MultiLineNewline && !ReadOnly)
            changed |= Insert('\n');
        if (!ReadOnly)
        {
            foreach (char c in Input.InputString)
            {
                if (c is '\r' or '\n' or '\b' || char.IsControl(c) && c != '\t') continue;
                changed |= Insert(c);
            }
        }
        if (changed)
        {
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        if (enter && LineType != InputFieldLineType.MultiLineNewline) DeactivateInputField();
        eventData.Use();
    }

    private bool Insert(char c)
    {
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return false;
        char v = _contentType == InputFieldContentType.Standard ? c : Validate(new System.Text.StringBuilder(_text), _caret, c);
        if (v == '\0') return false;
        _text = _text.Insert(_caret, v.ToString());
        _caret++;
        return true;
    }

    private void UpdateLabel()
    {
        if (TextComponent is not null && TextComponent)
        {
            bool hidden = _contentType is InputFieldContentType.Password or InputFieldContentType.Pin;
            TextComponent.Content = hidden ? new string(AsteriskChar, _text.Length) : _text;
        }
        if (Placeholder is not null && Placeholder) Placeholder.Enabled = _text.Length == 0;
    }
}
