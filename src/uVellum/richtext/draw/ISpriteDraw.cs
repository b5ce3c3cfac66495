/*
 * Draws quads whose sprites may still be loading and fills them in as pictures arrive. Add takes a
 * reference on the sprite and flags a rebuild; UpdateSelf checks that flag, or polls the missing
 * pictures, and queues this object with the canvas registry. Rebuild generates the quads that have
 * a picture and records on each one whether it was built, which is what the polling reads.
 * ReleaseSprites gives the references back, both on return to the pool and on destruction.
 */
using Engine;

namespace QON;

/// <summary>Sprites whose pictures load on demand; rebuilt when one arrives. Holds one reference per quad.</summary>
public class ISpriteDraw : EffectDrawObjec, ICanvasElement
{
    public readonly List<ISpriteData> mData = new();
    public bool isRebuild;
    public bool isCurrentEmpty;

    public override DrawType type => DrawType.ISprite;

    public bool isOpenAlpha { get => GetOpen(0); set => SetOpen<AlphaEffect>(0, value); }

    public bool isOpenOffset { get => GetOpen(1); set => SetOpen<OffsetEffect>(1, value); }

    public void Add(ISprite sprite, Vector2 leftPos, float width, float height, Color color)
    {
        // Paired with the SubRef in ReleaseSprites; a sprite added for three quads is counted
        // three times.
        sprite.AddRef();
        mData.Add(new ISpriteData { sprite = sprite, leftPos = leftPos, width = width, height = height, color = color });
        isRebuild = true;
    }

    private bool isNeedRebuild()
    {
        if (isRebuild)
        {
            // Reading the flag consumes it, so several Add calls before one update queue a single
            // rebuild.
            isRebuild = false;
            return true;
        }
        if (!isCurrentEmpty)
            return false;
        // One newly arrived picture is enough, since Rebuild regenerates the whole list; quads
        // already built are skipped without asking their sprite.
        foreach (ISpriteData d in mData)
            if (!d.renderer && d.sprite?.Get() is not null)
                return true;
        return false;
    }

    public override void UpdateSelf(float deltaTime)
    {
        base.UpdateSelf(deltaTime);
        if (isNeedRebuild())
            CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PreRender)
            return;
        isCurrentEmpty = false;
        if (mData.Count == 0)
            return;
        VertexHelper vh = Tools.vertexHelper;
        vh.Clear();
        Sprite last = null;
        foreach (ISpriteData d in mData)
        {
            last = d.sprite?.Get();
            if (last is null)
            {
                d.renderer = false;
                isCurrentEmpty = true;
                continue;
            }
            d.Gen(vh, SpriteData.OuterUV(last));
            d.renderer = true;
        }
        if (last is not null)
        {
            Mesh mesh = SymbolText.WorkerMesh;
            vh.FillMesh(mesh);
            FillMesh(mesh);
            m_CanvasRenderer?.SetTexture(last.Texture);
        }
        vh.Clear();
    }

    private void ReleaseSprites()
    {
        foreach (ISpriteData d in mData)
            d.sprite?.SubRef();
        // Emptying the list keeps the counts balanced when a released object is destroyed
        // afterwards: the second call finds nothing to give back.
        mData.Clear();
    }

    public override void Release()
    {
        base.Release();
        ReleaseSprites();
        isRebuild = false;
        isCurrentEmpty = false;
    }

    protected override void OnDestroyed() => ReleaseSprites();

    public void LayoutComplete() { }

    public void GraphicUpdateComplete() { }
}
