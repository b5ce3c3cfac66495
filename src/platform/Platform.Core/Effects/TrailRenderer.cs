namespace Engine;

/// <summary>
/// Stand-in for a trail behind a moving object: it records the world positions its object passed through in the
/// last <see cref="Time"/> seconds while enabled and <see cref="Emitting"/>; <see cref="Clear"/> drops them.
/// Nothing is drawn.
/// </summary>
public class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float At)> _points = new();

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time = 5;

    public bool Emitting = true;

    /// <summary>Points at most; the oldest go first.</summary>
    public int MaxPoints = 256;

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    public void Clear() => _points.Clear();

    protected internal override void OnLateUpdate()
    {
        float now = Engine.Time.GameTime;
        int drop = 0;
        while (drop < _points.Count && now - _points[drop].At > Time) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
        if (!Emitting) return;
        Vector3 p = Transform.Position;
        if (_points.Count > 0 && _points[^1].Position == p) return;
        if (_points.Count >= Math.Max(1, MaxPoints)) _points.RemoveAt(0);
        _points.Add((p, now));
    }
}
