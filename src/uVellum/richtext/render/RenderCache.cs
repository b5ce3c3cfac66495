using Engine;

namespace QON;

/// <summary>
/// The placed pieces of a text (runs, sprites, cartoons) with their rectangles and lines, in placement order;
/// turns them into vertices and answers which piece lies under a point.
/// </summary>
public partial class RenderCache
{
    private readonly Owner mOwner;
    private readonly List<BaseData> DataList = new();
    private readonly List<Texture> materials = new();

    public RenderCache(Owner owner) => mOwner = owner;

    /// <summary>The most vertices one batch of the last <see cref="Render"/> held in the vertex buffer.</summary>
    public static int PeakVertices { get; private set; }

    /// <summary>The offset of the last render; hit tests subtract it.</summary>
    public Vector2 DrawOffset { get; set; }

    public Owner owner => mOwner;

    public bool isEmpty => DataList.Count == 0;

    public int Count => DataList.Count;

    public BaseData this[int index] => DataList[index];

    /// <summary>Textures by <see cref="BaseData.subMaterial"/>.</summary>
    public IReadOnlyList<Texture> Materials => materials;

    private int MaterialIndex(Texture texture)
    {
        int i = materials.IndexOf(texture);
        if (i >= 0)
            return i;
        materials.Add(texture);
        return materials.Count - 1;
    }

    public void cacheText(Line line, TextNode node, string text, Rect rect)
    {
        TextData data = PoolData<TextData>.Get();
        data.text = text;
        data.Set(node, line, rect);
        data.subMaterial = node.d_font is null ? 0 : MaterialIndex(node.d_font.MainTexture);
        DataList.Add(data);
    }

    public void cacheSprite(Line line, NodeBase node, ISprite sprite, Rect rect)
    {
        if (sprite == null)
            return;
        Sprite picture = sprite.Get();
        if (picture is null)
        {
            cacheISprite(line, node, sprite, rect);
            return;
        }
        SpriteData data = PoolData<SpriteData>.Get();
        data.SetSprite(sprite);
        data.Set(node, line, rect);
        data.subMaterial = MaterialIndex(picture.Texture);
        DataList.Add(data);
    }

    /// <summary>As <see cref="cacheSprite"/>; a sprite whose picture is not loaded yet gets a record of its own.</summary>
    public void cacheISprite(Line line, NodeBase node, ISprite sprite, Rect rect)
    {
        if (sprite == null)
            return;
        if (sprite.Get() is not null)
        {
            cacheSprite(line, node, sprite, rect);
            return;
        }
        ISpriteData data = PoolData<ISpriteData>.Get();
        data.SetSprite(sprite);
        data.Set(node, line, rect);
        DataList.Add(data);
    }

    public void cacheCartoon(Line line, NodeBase node, Cartoon cartoon, Rect rect)
    {
        if (cartoon == null)
            return;
        CartoonData data = PoolData<CartoonData>.Get();
        data.cartoon = cartoon;
        data.Set(node, line, rect);
        DataList.Add(data);
    }

    /// <summary>Releases every record back to its pool and forgets the textures.</summary>
    public void Release()
    {
        materials.Clear();
        foreach (BaseData d in DataList)
        {
            d.Release();
            switch (d)
            {
                case TextData t: PoolData<TextData>.Free(t); break;
                case ISpriteData i: PoolData<ISpriteData>.Free(i); break;
                case SpriteData s: PoolData<SpriteData>.Free(s); break;
                case CartoonData c: PoolData<CartoonData>.Free(c); break;
            }
        }
        DataList.Clear();
    }

    /// <summary>The first record drawn under <paramref name="point"/> (local to the text), or null.</summary>
    public BaseData Get(Vector2 point)
    {
        Vector2 p = new(point.x - DrawOffset.x, point.y - DrawOffset.y);
        foreach (BaseData d in DataList)
            if (d.isContain(p))
                return d;
        return null;
    }

    /// <summary>Appends every record of <paramref name="node"/>.</summary>
    public void Get(List<BaseData> list, NodeBase node)
    {
        foreach (BaseData d in DataList)
            if (d.node == node)
                list.Add(d);
    }

    /// <summary>Widens each line's glyph bounds by the glyphs of its runs (pixels from the baseline).</summary>
    public void OnCheckLineY(float pixelsPerUnit)
    {
        foreach (BaseData d in DataList)
            d.OnLineYCheck(pixelsPerUnit);
    }

    /// <summary>Builds the vertices of every record drawn into the vertex buffer, in caching order.</summary>
    public void RenderVertices(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit)
    {
        DrawOffset = offset;
        foreach (BaseData d in DataList)
            d.Render(vh, area, offset, pixelsPerUnit);
    }

    /// <summary>
    /// Groups the records into batches (same texture, blink and movement), builds each batch's vertices in
    /// <paramref name="vh"/> and hands them to the owner's draw object of that batch through
    /// <paramref name="workerMesh"/>. Records that animate on their own fill draw objects of their kind.
    /// <paramref name="vh"/> is left empty.
    /// </summary>
    public void Render(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit, Mesh workerMesh)
    {
        DrawOffset = offset;
        s_keys.Clear();
        s_batchDraws.Clear();
        foreach (BaseData d in DataList)
        {
            int k = 0;
            while (k < s_keys.Count && !s_keys[k].IsEquals(d))
                k++;
            if (k == s_keys.Count)
                s_keys.Add(new Key(d));
            s_keys[k].nodes.Add(d);
        }
        vh.Clear();
        PeakVertices = 0;
        foreach (Key key in s_keys)
        {
            foreach (BaseData d in key.nodes)
                d.Render(vh, area, offset, pixelsPerUnit);
            PeakVertices = Math.Max(PeakVertices, vh.CurrentVertCount);
            if (vh.CurrentVertCount > 0 && key.subMaterial < materials.Count)
            {
                Draw draw = key.Get(mOwner, materials[key.subMaterial]);
                if (draw != null)
                {
                    vh.MoveInto(workerMesh);
                    draw.FillMesh(workerMesh);
                }
            }
            vh.Clear();
            ListPool<BaseData>.Release(key.nodes);
        }
        s_keys.Clear();
        s_batchDraws.Clear();
    }
}
