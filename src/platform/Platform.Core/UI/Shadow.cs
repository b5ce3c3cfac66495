namespace Engine;

/// <summary>
/// Shadow mesh effect: draws one copy of the graphic's triangles behind it, shifted by <see cref="EffectDistance"/>
/// and tinted with <see cref="EffectColor"/> (its alpha times the vertex alpha when <see cref="UseGraphicAlpha"/>).
/// </summary>
public class Shadow : BaseMeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    private static readonly List<UIVertex> s_stream = new();

    /// <summary>The shadow's colour; setting it rebuilds the graphic's mesh.</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set { _effectColor = value; OnValidate(); }
    }

    /// <summary>The shift of the copy; setting it rebuilds the graphic's mesh.</summary>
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

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        s_stream.Clear();
        vh.GetUIVertexStream(s_stream);
        int count = s_stream.Count;
        Color32 tint = _effectColor;
        // The shifted copies go first so they draw underneath; the graphic's own triangles follow unchanged.
        for (int i = 0; i < count; i++)
        {
            UIVertex v = s_stream[i];
            s_stream.Add(v);
            v.position = new Vector3(v.position.x + _effectDistance.x, v.position.y + _effectDistance.y, v.position.z);
            Color32 c = tint;
            if (_useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
            v.color = c;
            s_stream[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(s_stream);
        s_stream.Clear();
    }
}
