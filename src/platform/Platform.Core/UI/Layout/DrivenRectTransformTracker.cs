namespace Engine;

/// <summary>
/// The rect transforms and properties one layout controller drives, kept so tools can tell authored values from
/// driven ones (<see cref="IsDriven"/>). Adding is cheap; <see cref="Clear"/> before each layout pass.
/// </summary>
public struct DrivenRectTransformTracker
{
    private List<(EngineObject Driver, RectTransform Rect, DrivenTransformProperties Properties)>? _tracked;

    /// <summary>Records that <paramref name="driver"/> sets <paramref name="properties"/> of <paramref name="rectTransform"/>.</summary>
    public void Add(EngineObject driver, RectTransform rectTransform, DrivenTransformProperties properties)
    {
        _tracked ??= new();
        for (int i = 0; i < _tracked.Count; i++)
        {
            if (_tracked[i].Rect != rectTransform || _tracked[i].Driver != driver) continue;
            _tracked[i] = (driver, rectTransform, _tracked[i].Properties | properties);
            return;
        }
        _tracked.Add((driver, rectTransform, properties));
    }

    public void Clear() => _tracked?.Clear();

    /// <summary>The properties of <paramref name="rectTransform"/> that this tracker's drivers set.</summary>
    public readonly DrivenTransformProperties IsDriven(RectTransform rectTransform)
    {
        DrivenTransformProperties p = DrivenTransformProperties.None;
        if (_tracked is null) return p;
        foreach (var t in _tracked) if (t.Rect == rectTransform) p |= t.Properties;
        return p;
    }

    public readonly int Count => _tracked?.Count ?? 0;
}
