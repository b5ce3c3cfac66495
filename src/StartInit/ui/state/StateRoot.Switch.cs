namespace Kp.UI.State;

public partial class StateRoot
{
    /// <summary>
    /// Switches to state <paramref name="value"/>: the old state's leave entries (when another state was current),
    /// every element's entry <paramref name="value"/>, then the new state's enter entries; raises
    /// <see cref="onStateChange"/> when <paramref name="isnotify"/>. Answers false, changing nothing, for an index
    /// outside <see cref="States"/>. Switching to the current state applies it again.
    /// </summary>
    public bool SetCurrentState(int value, bool isnotify)
    {
        var states = States ?? Empty;
        if (value < 0 || value >= states.Length)
            return false;
        if (StateIndex >= 0 && StateIndex < states.Length && StateIndex != value)
            states[StateIndex]?.Set(this, 1);
        StateIndex = value;
        ApplyElements(value);
        states[StateIndex]?.Set(this, 0);
        if (isnotify)
            onStateChange?.Invoke();
        return true;
    }

    /// <summary>
    /// Switches to the first state named <paramref name="stateName"/> (ordinal): every element takes that state's
    /// entry; no leave or enter entries run. Answers false, changing nothing, when no state has the name.
    /// </summary>
    public bool SetCurrentState(string stateName, bool isnotify = false)
    {
        var states = States ?? Empty;
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i] == null || !string.Equals(states[i].Name, stateName, StringComparison.Ordinal))
                continue;
            StateIndex = i;
            ApplyElements(i);
            if (isnotify)
                onStateChange?.Invoke();
            return true;
        }
        return false;
    }

    public bool NextState() => SetCurrentState(StateIndex + 1, true);

    public bool FrontState() => SetCurrentState(StateIndex - 1, true);

    bool SetState(int value) => SetCurrentState(value, true);

    /// <summary>The next state, or state 0 past the last one.</summary>
    public void SetNextStateWithLoop(bool isNotify = false)
    {
        if (!SetCurrentState(StateIndex + 1, isNotify))
            SetCurrentState(0, isNotify);
    }

    /// <summary>The previous state, or the last one before state 0.</summary>
    public void SetFrontStateWithLoop(bool isNotify = false)
    {
        if (!SetCurrentState(StateIndex - 1, isNotify))
            SetCurrentState((States ?? Empty).Length - 1, isNotify);
    }

    /// <summary>Leaves the current state (its leave entries) without entering another; <see cref="StateIndex"/> becomes -1.</summary>
    public void ClearState()
    {
        var states = States ?? Empty;
        if (StateIndex >= 0 && StateIndex < states.Length)
            states[StateIndex]?.Set(this, 1);
        StateIndex = -1;
    }

    void ApplyElements(int index)
    {
        if (elements == null) return;
        for (int i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element == null) continue;
            // Kinds without an agent (ImageModel, "Max") have nothing to apply.
            element.Agent?.Set(this, element, index);
        }
    }
}
