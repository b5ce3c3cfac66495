using System.Globalization;
using Engine;

namespace QON;

public partial class SymbolText
{
    protected override void OnCreated()
    {
        mRenderCache = new RenderCache(this);
        base.OnCreated();
        m_textDirty = true;
        m_renderNodeDirty = true;
        DestroyDrawChild();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ActiveList.Add(this);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        FreeDraws();
        ActiveList.Remove(this);
    }

    protected override void OnDestroyed()
    {
        mRenderCache?.Release();
        FreeDraws();
        base.OnDestroyed();
        Clear();
    }

    /// <summary>Runs the pending stages, then the graphic's own rebuild, before drawing.</summary>
    public override void Rebuild(CanvasUpdate update)
    {
        if (CanvasRenderer.Cull || update != CanvasUpdate.PreRender || PixelsPerUnit >= 10)
            return;
        UpdateByDirty();
        base.Rebuild(update);
    }

    /// <summary>Runs the dirty stages in order: parse, layout, placement.</summary>
    public void UpdateByDirty()
    {
        if (m_textDirty)
        {
            UpdateByTextDirty();
            m_textDirty = false;
            UpdateTextHeight();
            m_layoutDirty = false;
            UpdateRenderElement();
            m_renderNodeDirty = false;
        }
        else if (m_layoutDirty)
        {
            UpdateTextHeight();
            m_layoutDirty = false;
            UpdateRenderElement();
            m_renderNodeDirty = false;
        }
        else if (m_renderNodeDirty)
        {
            UpdateRenderElement();
            m_renderNodeDirty = false;
        }
    }

    private void UpdateByTextDirty()
    {
        Clear();
        string text = Content;
        if (text != null && text.Length > MaxTextLength)
        {
            int cut = MaxTextLength;
            if (char.IsHighSurrogate(text[cut - 1]))
                cut--;
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
                "SymbolText {0}: text of {1} characters cut to {2}", SceneObject?.Name, text.Length, cut));
            text = text.Substring(0, cut);
        }
        if (_plain)
            sTextParser.plain(this, text, CreateConfig(), mNodeList);
        else
            sTextParser.parser(this, text, CreateConfig(), mNodeList, _getExternalNode);
    }

    private void UpdateTextHeight()
    {
        renderCache.Release();
        float width = RectTransform != null ? RectTransform.Rect.width : 0;
        LineLayout.UpdateTextHeight(mNodeList, mLines, d_Around, width, PixelsPerUnit, m_MinLineHeight);
    }

    private void UpdateRenderElement()
    {
        if (PixelsPerUnit <= 0)
            return;
        FreeDraws();
        float width = RectTransform != null ? RectTransform.Rect.width : 0;
        LineLayout.UpdateRender(mNodeList, mLines, renderCache, width);
    }

    /// <summary>
    /// Builds the placed pieces into child draw objects (one per texture, blink and movement; cartoons, late
    /// sprites and growing lines in their own); the component's own mesh stays empty.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        RectTransform rt = RectTransform;
        if (rt == null || mRenderCache == null || mRenderCache.isEmpty)
        {
            last_size = new Vector2(0, 0);
            TrimBuffers(0);
            return;
        }
        Rect r = rt.Rect;
        if (r.width < 0 || r.height < 0)
        {
            last_size = new Vector2(0, 0);
            TrimBuffers(0);
            return;
        }
        Vector2 pivot = rt.Pivot;
        float textHeight = LineLayout.getNodeHeight(mLines);
        int row = (int)Alignment / 3;
        float v = row == 0 ? 0 : row == 1 ? (r.height - textHeight) / 2 : r.height - textHeight;
        var offset = new Vector2(-pivot.x * r.width, v + pivot.y * r.height);
        float ppu = PixelsPerUnit;
        // Glyph requests below may rebuild a font's atlas; this component is building its vertices already.
        DisableFontTextureRebuiltCallback = true;
        try
        {
            if (AlignByGeometry && mLines.Count > 0)
            {
                var shift = new Vector2(0, 0);
                mRenderCache.OnAlignByGeometry(ref shift, ppu, mLines[0].y);
                offset = new Vector2(offset.x - shift.x, offset.y - shift.y);
            }
            foreach (Line l in mLines)
            {
                l.minY = float.MaxValue;
                l.maxY = -float.MaxValue;
            }
            mRenderCache.OnCheckLineY(ppu);
            FreeDraws();
            mRenderCache.Render(s_vertices, r, offset, ppu, s_mesh);
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
            TrimBuffers(RenderCache.PeakVertices);
        }
        vh.Clear();
        UpdateMaterial();
        last_size = new Vector2(r.width, r.height);
    }

    // The batches of every rich text are built here, then copied into their draw objects. Storage that one big
    // text grew stays while texts of about that size are built, and is given back once a build needs a quarter of
    // it or less (a text got shorter or empty), as are big draw objects no build took again.
    private static VertexHelper s_vertices = new();
    private static Mesh s_mesh = new() { Name = "Rich Text Mesh" };
    private static int s_heldVertices;
    private const int MaxKeptVertices = DrawFactory.MaxIdleVertices;

    private static void TrimBuffers(int needed)
    {
        DrawFactory.DestroyBigIdle();
        if (s_heldVertices > MaxKeptVertices && needed <= s_heldVertices / 4)
        {
            s_vertices = new VertexHelper();
            s_mesh = new Mesh { Name = "Rich Text Mesh" };
            s_heldVertices = needed;
            return;
        }
        s_heldVertices = Math.Max(s_heldVertices, needed);
    }

    public override float PreferredWidth
    {
        get
        {
            UpdateByDirty();
            return LineLayout.getNodeWidth(mNodeList);
        }
    }

    public override float PreferredHeight
    {
        get
        {
            UpdateByDirty();
            return LineLayout.getNodeHeight(mLines);
        }
    }

    /// <summary>The placed piece under a point in the component's local space, or null.</summary>
    public RenderCache.BaseData HitTest(Vector2 localPoint)
    {
        RectTransform rt = RectTransform;
        if (rt == null || mRenderCache == null)
            return null;
        // The cache takes the point as drawn (x, area height - y) and removes the draw offset itself.
        return mRenderCache.Get(new Vector2(localPoint.x, rt.Rect.height - localPoint.y));
    }
}
