using Engine.EventSystems;

namespace Engine;

/// <summary>
/// Base of the interactive widgets: takes the selection on a press, shows its state (normal, highlighted,
/// pressed, selected, disabled) on its target graphic by colour tint or sprite swap, and moves the selection to
/// a neighbour on navigation. Every enabled selectable is listed in <see cref="AllSelectables"/>.
/// </summary>
/// <remarks>
/// The tint is the target graphic's canvas renderer colour (it multiplies the graphic's own colour when drawn),
/// faded over <see cref="ColorBlock.FadeDuration"/> in unscaled time. Sprite swap replaces the image's sprite and
/// puts the own sprite back in states without one.
/// </remarks>
public partial class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private static readonly List<Selectable> s_selectables = new();

    private bool _interactable = true;
    public Navigation Navigation = Navigation.DefaultNavigation;
    public SelectionTransition Transition = SelectionTransition.ColorTint;
    public ColorBlock Colors = ColorBlock.DefaultColorBlock;
    public SpriteState SpriteState;
    private Graphic? _targetGraphic;

    [NonSerialized] private bool _isPointerInside;
    [NonSerialized] private bool _isPointerDown;
    [NonSerialized] private bool _hasSelection;
    [NonSerialized] private bool _haveOwnLook;
    [NonSerialized] private Sprite? _ownSprite;
    [NonSerialized] private Routine? _fade;
    [NonSerialized] private Sprite? _appliedSprite;

    /// <summary>The enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => s_selectables;

    /// <summary>The graphic that shows the state (optional).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value) return;
            _targetGraphic = value;
            _haveOwnLook = false;
            OnSetProperty();
        }
    }

    /// <summary>The target graphic as an image (for sprite swap), or null.</summary>
    public Image? Image => _targetGraphic as Image;

    /// <summary>Whether the widget reacts to input; a non-interactable one shows the disabled state.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject) es.SetSelectedGameObject(null);
            OnSetProperty();
        }
    }

    /// <summary>True between a press on the widget and its release.</summary>
    public bool IsPressed => _isPointerDown;

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_isPointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable, and no enabled canvas group above (up to one that ignores its parents) forbids it.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        if (IsDestroyed || SceneObject is null) return true;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                if (!group.Interactable) return false;
                if (group.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    protected internal override void OnCreated()
    {
        if (Transform is not RectTransform) SceneObject.AddComponent<RectTransform>();
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled()
    {
        s_selectables.Add(this);
        EventSystem.EnsureExists();
        if (EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject) _hasSelection = true;
        DoStateTransition(CurrentSelectionState, true);
    }

    protected internal override void OnDisabled()
    {
        s_selectables.Remove(this);
        InstantClearState();
    }

    internal static void ResetRegistry() => s_selectables.Clear();

    /// <summary>Forgets hover, press and selection and shows the normal state.</summary>
    protected virtual void InstantClearState()
    {
        _isPointerInside = false;
        _isPointerDown = false;
        _hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    /// <summary>Shows the current state again after a property changed.</summary>
    protected void OnSetProperty()
    {
        if (IsDestroyed || SceneObject is null) return;
        DoStateTransition(CurrentSelectionState, true);
    }

    /// <summary>Shows <paramref name="state"/> on the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_targetGraphic is null || !_targetGraphic) return;
        if (_targetGraphic is Image img)
        {
            if (!_haveOwnLook || img.Sprite != _appliedSprite) _ownSprite = img.Sprite;
            _haveOwnLook = true;
        }
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                Color tint = state switch
                {
                    SelectionState.Highlighted => Colors.HighlightedColor,
                    SelectionState.Pressed => Colors.PressedColor,
                    SelectionState.Selected => Colors.SelectedColor,
                    SelectionState.Disabled => Colors.DisabledColor,
                    _ => Colors.NormalColor,
                };
                StartColorTween(tint * Colors.ColorMultiplier, instant);
                break;
            case SelectionTransition.SpriteSwap:
                if (_targetGraphic is Image image)
                {
                    Sprite? sprite = state switch
                    {
                        SelectionState.Highlighted => SpriteState.HighlightedSprite,
                        SelectionState.Pressed => SpriteState.PressedSprite,
                        SelectionState.Selected => SpriteState.SelectedSprite,
                        SelectionState.Disabled => SpriteState.DisabledSprite,
                        _ => null,
                    };
                    _appliedSprite = sprite ?? _ownSprite;
                    image.Sprite = _appliedSprite;
                }
                break;
        }
    }

    private void StartColorTween(Color target, bool instant)
    {
        if (_fade is not null)
        {
            StopRoutine(_fade);
            _fade = null;
        }
        CanvasRenderer cr = _targetGraphic!.CanvasRenderer;
        if (instant || Colors.FadeDuration <= 0f || !IsActiveAndEnabled)
        {
            cr.SetColor(target);
            return;
        }
        _fade = StartRoutine(FadeColor(cr, cr.GetColor(), target, Colors.FadeDuration));
    }

    private System.Collections.IEnumerator FadeColor(CanvasRenderer cr, Color from, Color to, float duration)
    {
        float start = Time.UnscaledTime;
        while (true)
        {
            float t = Mathf.Clamp01((Time.UnscaledTime - start) / duration);
            if (cr) cr.SetColor(Color.Lerp(from, to, t));
            if (t >= 1f) break;
            yield return null;
        }
        _fade = null;
    }

    private void EvaluateAndTransitionToSelectionState() => DoStateTransition(CurrentSelectionState, false);

    /// <summary>Whether the record is a left-button (or touch) one.</summary>
    private static bool IsLeft(BaseEventData eventData) => eventData is PointerEventData p && p.Button == InputButton.Left;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        if (IsInteractable() && Navigation.Mode != NavigationMode.None && eventData.EventSystem is { } es)
            es.SetSelectedGameObject(SceneObject, eventData);
        _isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left) return;
        _isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>Selects this widget through the current event system.</summary>
    public virtual void Select()
    {
        if (EventSystem.Current is not { } es || es.AlreadySelecting) return;
        es.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        Selectable? next = eventData.MoveDir switch
        {
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null && next.IsActiveAndEnabled)
        {
            eventData.SelectedObject = next.SceneObject;
            eventData.Use();
        }
    }
}
