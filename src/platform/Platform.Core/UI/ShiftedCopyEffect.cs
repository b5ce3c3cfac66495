namespace Engine;

/// <summary>
/// A mesh effect that draws tinted copies of the graphic's triangles behind it, each shifted by a multiple of
/// <see cref="EffectDistance"/> and tinted with <see cref="EffectColor"/> (its alpha times the vertex alpha when
/// <see cref="UseGraphicAlpha"/>).
/// </summary>
public abstract class ShiftedCopyEffect : BaseMeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    private static readonly List<UIVertex> s_stream = new();
    private static readonly List<UIVertex> s_out = new();

    /// <summary>The copies' colour; setting it rebuilds the graphic's mesh.</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set { _effectColor = value; OnValidate(); }
    }

    /// <summary>The shift of the copies; setting it rebuilds the graphic's mesh.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; OnValidate(); }
    }

    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set { _useGraphicAlpha = value; OnValidate(); }
    }

    /// <summary>
    /// Replaces the mesh with one copy per sign pair in <paramref name="signs"/> (x and y factors of
    /// <see cref="EffectDistance"/>), in that order, followed by the graphic's own triangles unchanged.
    /// </summary>
    protected void AddCopies(VertexHelper vh, ReadOnlySpan<(float X, float Y)> signs)
    {
        if (!IsActive()) return;
        s_stream.Clear();
        s_out.Clear();
        vh.GetUIVertexStream(s_stream);
        Color32 tint = _effectColor;
        foreach (var (sx, sy) in signs)
        {
            float x = sx * _effectDistance.x, y = sy * _effectDistance.y;
            for (int i = 0; i < s_stream.Count; i++)
            {
                UIVertex v = s_stream[i];
                v.position = new Vector3(v.position.x + x, v.position.y + y, v.position.z);
                Color32 c = tint;
                if (_useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
                v.color = c;
                s_out.Add(v);
            }
        }
        s_out.AddRange(s_stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(s_out);
        s_stream.Clear();
        s_out.Clear();
    }
}
