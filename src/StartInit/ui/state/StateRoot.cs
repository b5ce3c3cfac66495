using Engine;

namespace Kp.UI.State;

/// <summary>
/// A designer-authored state machine on a piece of UI: named <see cref="States"/> and <see cref="elements"/> that
/// take their entry of the current state when the root switches. Main thread only.
/// </summary>
/// <remarks>
/// Scene data: <see cref="elements"/>, <see cref="States"/>, <see cref="uButton"/>, <see cref="isSetStart"/>,
/// <see cref="isClickSwitchState"/> and <see cref="StateIndex"/> are plain public fields, so templates and
/// instantiation copy them (targets inside the copied tree are pointed at their copies).
/// </remarks>
public partial class StateRoot : Behaviour
{
    /// <summary>Elements applied by every state; each element's <see cref="Element.stateData"/> is indexed by state.</summary>
    public List<Element> elements;

    /// <summary>The shared default of <see cref="States"/>.</summary>
    public static readonly StateConfig[] Empty = System.Array.Empty<StateConfig>();

    /// <summary>The states, in index order.</summary>
    public StateConfig[] States = Empty;

    /// <summary>Master switch of smoothing for this root; every root starts with smoothing allowed.</summary>
    [NonSerialized]
    public bool isSmooth_ = true;

    /// <summary>Optional button whose clicks the root handles (<see cref="uCurrentButton"/> rebinds it).</summary>
    public Button uButton;

    /// <summary>Apply the current state when the component first runs.</summary>
    public bool isSetStart = true;

    /// <summary>A click of <see cref="uButton"/> moves to the next state, wrapping to state 0.</summary>
    public bool isClickSwitchState;

    /// <summary>Raised after a notifying state switch.</summary>
    public UiEvent onStateChange = new UiEvent();

    /// <summary>Raised after each click of <see cref="uButton"/>.</summary>
    public UiEvent onClick = new UiEvent();

    /// <summary>Index of the current state into <see cref="States"/>; -1 after <see cref="ClearState"/>.</summary>
    public int StateIndex;

    Action m_onButtonClick;

    /// <summary>
    /// The current state index. Setting a different index switches to it and raises <see cref="onStateChange"/>;
    /// setting the current one does nothing; an index outside <see cref="States"/> is ignored.
    /// </summary>
    public int CurrentState
    {
        get => StateIndex;
        set
        {
            if (value != StateIndex)
                SetCurrentState(value, true);
        }
    }

    /// <summary>The current state's name; the empty text while no state is current.</summary>
    public string CurrentStateName
    {
        get
        {
            var states = States ?? Empty;
            return (uint)StateIndex < (uint)states.Length && states[StateIndex] != null
                ? states[StateIndex].Name ?? string.Empty
                : string.Empty;
        }
    }

    public bool isSmooth
    {
        get => isSmooth_;
        set => isSmooth_ = value;
    }

    /// <summary>True when an element of <see cref="elements"/> is smoothing; the states' own elements are not consulted.</summary>
    public bool isSmoothing
    {
        get
        {
            if (elements == null) return false;
            for (int i = 0; i < elements.Count; i++)
            {
                if (elements[i] != null && elements[i].isSmoothing)
                    return true;
            }
            return false;
        }
    }

    /// <summary>The handled button; a new one is unbound from the old button's clicks and bound to its own.</summary>
    public Button uCurrentButton
    {
        get => uButton;
        set
        {
            if (ReferenceEquals(value, uButton)) return;
            UnbindButtonEvent();
            uButton = value;
            BindButtonEvent();
        }
    }

    protected override void OnCreated()
    {
        BindButtonEvent();
    }

    protected override void OnFirstRun()
    {
        if (isSetStart)
            SetCurrentState(StateIndex, true);
    }

    protected override void OnDestroyed()
    {
        // A destroyed root must not go on switching from a button that outlives it.
        UnbindButtonEvent();
    }

    void BindButtonEvent()
    {
        if (uButton == null) return;
        m_onButtonClick ??= OnButtonClick;
        // A button set before the root was created is bound by both the setter and creation: keep one listener.
        uButton.OnClick.RemoveListener(m_onButtonClick);
        uButton.OnClick.AddListener(m_onButtonClick);
    }

    void UnbindButtonEvent()
    {
        if (uButton is not null && m_onButtonClick != null)
            uButton.OnClick.RemoveListener(m_onButtonClick);
    }

    void OnButtonClick()
    {
        // A root destroyed before it was ever created gets no destruction callback to unbind it.
        if (IsDestroyed)
        {
            UnbindButtonEvent();
            return;
        }
        if (isClickSwitchState && !SetCurrentState(StateIndex + 1, true))
            SetCurrentState(0, true);
        onClick?.Invoke();
    }
}
