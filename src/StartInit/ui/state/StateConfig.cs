namespace Kp.UI.State;

/// <summary>One named state of a <see cref="StateRoot"/>, with optional elements of its own that run on enter and leave.</summary>
[Serializable]
public class StateConfig
{
    public string Name;

    /// <summary>Entry 0 of each element's data is applied on entering the state, entry 1 on leaving it; may be absent.</summary>
    public List<Element> elements;

    /// <summary>Applies entry <paramref name="sid"/> (0 enter, 1 leave) of every element, in list order.</summary>
    public void Set(StateRoot sr, int sid)
    {
        if (elements == null) return;
        for (int i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element == null) continue;
            element.Agent?.Set(sr, element, sid);
        }
    }
}
