namespace Engine;

/// <summary>
/// Outline mesh effect: draws four copies of the graphic's triangles behind it, shifted by ±<see cref="EffectDistance"/>
/// on both axes and tinted with <see cref="EffectColor"/> (its alpha times the vertex alpha when
/// <see cref="UseGraphicAlpha"/>).
/// </summary>
public class Outline : BaseMeshEffect
{
    private Color _effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 _effectDistance = new(1f, -1f);
    private bool _useGraphicAlpha = true;

    private static readonly List<UIVertex> s_stream = new();
    private static readonly List<UIVertex> s_out = new();

    /// <summary>The outline's colour; setting it rebuilds the graphic's mesh.</summary>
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

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive()) return;
        s_stream.Clear();
        s_out.Clear();
        vh.GetUIVertexStream(s_stream);
        float dx = _effectDistance.x, dy = _effectDistance.y;
        AddShifted(dx, dy);
        AddShifted(dx, -dy);
        AddShifted(-dx, dy);
        AddShifted(-dx, -dy);
        s_out.AddRange(s_stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(s_out);
        s_stream.Clear();
        s_out.Clear();
    }

    private void AddShifted(float x, float y)
    {
        Color32 tint = _effectColor;
        for (int i = 0; i < s_stream.Count; i++)
        {
            var v = s_stream[i];
            v.position = new Vector3(v.position.x + x, v.position.y + y, v.position.z);
            var c = tint;
            if (_useGraphicAlpha) c.a = (byte)(c.a * v.color.a / 255);
            v.color = c;
            s_out.Add(v);
        }
    }
}
