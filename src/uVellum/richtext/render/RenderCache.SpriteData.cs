/*
 * Draws the picture records of a text by two routes. A loaded sprite writes a quad into the vertex
 * buffer its batch shares, while a sprite without a picture and a cartoon add themselves to a draw
 * object that the node's owner finds by type and key. RenderCache fills a record after taking it
 * from its pool and releases it before giving it back.
 */
using Engine;

namespace QON;

public partial class RenderCache
{
    /// <summary>A loaded sprite: one quad over its rectangle. Holds one reference on the sprite.</summary>
    public class SpriteData : BaseData
    {
        /// <summary>
        /// Set through SetSprite, which moves the held reference from the old sprite to the new
        /// one; OnRelease gives it back.
        /// </summary>
        public ISprite sprite;

        internal void SetSprite(ISprite s)
        {
            sprite?.SubRef();
            sprite = s;
            s?.AddRef();
        }

        protected override void OnRelease()
        {
            ISprite s = sprite;
            sprite = null;
            s?.SubRef();
        }

        public override void Render(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit)
        {
            Sprite picture = sprite?.Get();
            if (picture is null || node == null || node.d_color.a <= 0.01f)
                return;
            Color32 c = node.d_color;
            Rect uv = picture.UvRect;
            Vector2 start = GetStartLeftBottom(1);
            // Layout y grows downwards and vertex y upwards, so the bottom edge is taken from the
            // area's height: height 100, offset 0 and start.y 30 give py 70, and a piece 20 high
            // spans 70 to 90.
            float px = offset.x + start.x, py = area.height - (offset.y + start.y);
            float w = m_Rect.width, h = m_Rect.height;
            // Earlier records of the batch may already be in the buffer, so the triangle indices
            // count on from here.
            int first = vh.CurrentVertCount;
            vh.AddVert(new Vector3(px, py, 0), c, new Vector4(uv.XMin, uv.YMin, 0, 0));
            vh.AddVert(new Vector3(px, py + h, 0), c, new Vector4(uv.XMin, uv.YMax, 0, 0));
            vh.AddVert(new Vector3(px + w, py + h, 0), c, new Vector4(uv.XMax, uv.YMax, 0, 0));
            vh.AddVert(new Vector3(px + w, py, 0), c, new Vector4(uv.XMax, uv.YMin, 0, 0));
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
        }
    }

    /// <summary>A sprite whose picture is not loaded yet; drawn by a draw object of its own.</summary>
    public class ISpriteData : SpriteData
    {
        private static readonly Action<Draw, object> s_onCreate = (d, p) =>
        {
            var draw = (ISpriteDraw)d;
            draw.isOpenAlpha = ((NodeBase)p).d_bBlink;
            draw.isOpenOffset = false;
        };

        /// <summary>
        /// Writes nothing to vh, so a batch of only such records stays without vertices and
        /// RenderCache.Render asks for no batch draw object.
        /// </summary>
        public override void Render(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit)
        {
            if (sprite == null || node == null || node.d_color.a <= 0.01f)
                return;
            Vector2 start = GetStartLeftBottom(1);
            var point = new Vector2(offset.x + start.x, area.height - (offset.y + start.y));
            long key = node.keyPrefix + sprite.GetHashCode();
            if (node.owner?.GetDraw(DrawType.ISprite, key, s_onCreate, node) is ISpriteDraw draw)
                draw.Add(sprite, point, m_Rect.width, m_Rect.height, node.d_color);
        }
    }

    /// <summary>An animated emoticon; drawn by a draw object of its own.</summary>
    public class CartoonData : BaseData
    {
        public Cartoon cartoon;

        /// <summary>
        /// The record itself is the argument, because a new draw object needs both its node and its
        /// cartoon.
        /// </summary>
        private static readonly Action<Draw, object> s_onCreate = (d, p) =>
        {
            var draw = (CartoonDraw)d;
            var data = (CartoonData)p;
            draw.isOpenAlpha = data.node.d_bBlink;
            draw.isOpenOffset = false;
            draw.cartoon = data.cartoon;
        };

        protected override void OnRelease() => cartoon = null;

        public override void Render(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit)
        {
            if (cartoon == null || node == null || node.d_color.a <= 0.01f)
                return;
            Vector2 start = GetStartLeftBottom(1);
            var point = new Vector2(offset.x + start.x, area.height - (offset.y + start.y));
            long key = node.keyPrefix + cartoon.GetHashCode();
            if (node.owner?.GetDraw(DrawType.Cartoon, key, s_onCreate, this) is CartoonDraw draw)
                draw.Add(point, m_Rect.width, m_Rect.height, node.d_color);
        }
    }
}
