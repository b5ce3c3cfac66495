/*
 * Plays a frame animation on a set of quads that all show the same frame. UpdateSelf runs the
 * effects, steps frameIndex by elapsed time and queues this object with the canvas registry when
 * the picture has to change. Rebuild then writes the quads into one mesh with the current frame's
 * texture rectangle. Mesh building goes through a vertex helper and a worker mesh shared with
 * other draws, so each rebuild must fill, hand over and clear them in one go.
 */
using Engine;

namespace QON;

/// <summary>Frame animation of one cartoon, drawn at every place where the cartoon is shown.</summary>
public class CartoonDraw : EffectDrawObjec, ICanvasElement
{
    public Cartoon cartoon;
    /// <summary>
    /// -1 means not started. The first UpdateSelf with frames moves it to 0, and that change is
    /// what queues the first build.
    /// </summary>
    public int frameIndex = -1;
    public float mDelta;
    public readonly List<SpriteData> mData = new();
    public bool currentIsEmpty;

    public override DrawType type => DrawType.Cartoon;

    public bool isOpenAlpha { get => GetOpen(0); set => SetOpen<AlphaEffect>(0, value); }

    public bool isOpenOffset { get => GetOpen(1); set => SetOpen<OffsetEffect>(1, value); }

    public void Add(Vector2 leftPos, float width, float height, Color color)
    {
        SpriteData d = PoolData<SpriteData>.Get();
        d.leftPos = leftPos;
        d.width = width;
        d.height = height;
        d.color = color;
        mData.Add(d);
    }

    private Cartoon.Frame CurrentFrame
    {
        get
        {
            Cartoon.Frame[] frames = cartoon?.frames;
            return frames == null || frameIndex < 0 || frameIndex >= frames.Length ? null : frames[frameIndex];
        }
    }

    /// <summary>
    /// Advances the frames by at most one second of <paramref name="deltaTime"/>. Frames without a positive delay
    /// are shown for one step of 0.1 s, so bad data cannot spin.
    /// </summary>
    public void UpdateAnim(float deltaTime)
    {
        Cartoon.Frame[] frames = cartoon?.frames;
        if (frames == null || frames.Length == 0)
            return;
        // Also catches an index left over from a cartoon with more frames.
        if (frameIndex < 0 || frameIndex >= frames.Length)
            frameIndex = 0;
        mDelta += Math.Min(deltaTime, 1);
        while (true)
        {
            float delay = frames[frameIndex]?.delay ?? 0;
            if (delay <= 0)
                delay = 0.1f;
            if (mDelta < delay)
                break;
            // The remainder carries over, so timing doesn't drift: with delays of 0.1 and mDelta
            // at 0.25, two frames pass and 0.05 stays.
            mDelta -= delay;
            frameIndex = frameIndex + 1 >= frames.Length ? 0 : frameIndex + 1;
        }
    }

    public override void UpdateSelf(float deltaTime)
    {
        base.UpdateSelf(deltaTime);
        int before = frameIndex;
        UpdateAnim(deltaTime);
        // A one-frame cartoon wraps to the same index and queues nothing; the second test polls
        // for a picture that was missing at the last rebuild.
        if (before != frameIndex || (currentIsEmpty && CurrentFrame?.sprite?.Get() is not null))
            CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PreRender || mData.Count == 0)
            return;
        if (frameIndex < 0)
            frameIndex = 0;
        Sprite picture = CurrentFrame?.sprite?.Get();
        if (picture is null)
        {
            // The renderer keeps the mesh it had, and the flag makes UpdateSelf retry once the
            // picture is there.
            currentIsEmpty = true;
            return;
        }
        currentIsEmpty = false;
        Vector4 uv = SpriteData.OuterUV(picture);
        VertexHelper vh = Tools.vertexHelper;
        vh.Clear();
        foreach (SpriteData d in mData)
            d.Gen(vh, uv);
        Mesh mesh = SymbolText.WorkerMesh;
        vh.FillMesh(mesh);
        FillMesh(mesh);
        vh.Clear();
        m_CanvasRenderer?.SetTexture(picture.Texture);
    }

    public override void Release()
    {
        base.Release();
        PoolData<SpriteData>.FreeList(mData);
        frameIndex = -1;
        mDelta = 0;
        cartoon = null;
        currentIsEmpty = false;
    }

    public void LayoutComplete() { }

    public void GraphicUpdateComplete() { }
}
