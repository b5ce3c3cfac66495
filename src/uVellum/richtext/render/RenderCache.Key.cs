using Engine;

namespace QON;

public partial class RenderCache
{
    private static readonly List<Key> s_keys = new();

    // Draw keys handed out by the batches of the running Render.
    private static readonly List<(DrawType Type, long Key)> s_batchDraws = new();
    private static readonly Action<Draw, object> s_onKeyDraw = OnKeyDraw;

    /// <summary>One batch: records on one texture with the same blink and movement, drawn by one draw object.</summary>
    public struct Key
    {
        public int subMaterial;
        public bool isBlink;
        public bool isOffset;
        public Rect offsetRect;
        public List<BaseData> nodes;

        internal Key(BaseData first)
        {
            subMaterial = first.subMaterial;
            isBlink = first.node?.d_bBlink ?? false;
            isOffset = first.node?.d_bOffset ?? false;
            offsetRect = first.node?.d_rectOffset ?? default;
            nodes = ListPool<BaseData>.Get();
        }

        public bool IsEquals(BaseData d)
        {
            NodeBase n = d.node;
            bool blink = n?.d_bBlink ?? false, offset = n?.d_bOffset ?? false;
            if (d.subMaterial != subMaterial || blink != isBlink || offset != isOffset)
                return false;
            return !isOffset || n.d_rectOffset == offsetRect;
        }

        public DrawType drawType => isBlink
            ? isOffset ? DrawType.OffsetAndAlpha : DrawType.Alpha
            : isOffset ? DrawType.Offset : DrawType.Default;

        /// <summary>The batch's draw object from the owner; a new one gets the texture and the offset bounds.</summary>
        public Draw Get(Owner owner, Texture texture)
        {
            long key = nodes[0].node?.keyPrefix ?? 0;
            key += texture?.InstanceId ?? 0;
            // The prefix keeps only a few bits of the offset bounds, so two batches of one Render can meet on one
            // key; each batch is a batch of its own, so a later one takes the next free key.
            DrawType type = drawType;
            while (s_batchDraws.Contains((type, key)))
                key++;
            s_batchDraws.Add((type, key));
            s_keyTexture = texture;
            // Batches without movement share one boxed empty rectangle.
            object para = offsetRect == default ? s_noOffset : offsetRect;
            Draw d = owner.GetDraw(type, key, s_onKeyDraw, para);
            s_keyTexture = null;
            return d;
        }
    }

    // The creation callback runs inside GetDraw; the texture travels beside it so no closure is made per batch.
    private static Texture s_keyTexture;
    private static readonly object s_noOffset = default(Rect);

    private static void OnKeyDraw(Draw draw, object para)
    {
        draw.texture = s_keyTexture;
        if (draw is OffsetDraw od && para is Rect r)
            od.Set(r);
    }
}
