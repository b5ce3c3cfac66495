namespace Engine;

/// <summary>The states an <see cref="Animator"/> plays, by name; the first is the default state.</summary>
public class AnimatorController : EngineObject
{
    public List<AnimatorState> States = new();

    /// <summary>The state named <paramref name="name"/> (ordinal), or null.</summary>
    public AnimatorState? Find(string? name)
    {
        foreach (AnimatorState s in States)
            if (s.Name == name) return s;
        return null;
    }
}
