using System.Globalization;
using Engine;

namespace QON;

public partial class RenderCache
{
    /// <summary>One placed piece: its layout rectangle, its node and its line.</summary>
    public abstract class BaseData
    {
        protected Rect m_Rect;
        public NodeBase node;
        private Line _line;
        private int _subMaterial;

        public Rect rect => m_Rect;

        public Line line => _line;

        public int subMaterial { get => _subMaterial; set => _subMaterial = value; }

        internal void Set(NodeBase n, Line l, Rect r)
        {
            node = n;
            _line = l;
            m_Rect = r;
        }

        public virtual bool isAlignByGeometry => false;

        public abstract void Render(VertexHelper vh, Rect area, Vector2 offset, float pixelsPerUnit);

        public virtual void OnMouseEnter() { }

        public virtual void OnMouseLevel() { }

        public virtual void OnMouseUp(Engine.EventSystems.PointerEventData eventData) { }

        public void Release()
        {
            node = null;
            _line = null;
            OnRelease();
        }

        protected abstract void OnRelease();

        public virtual void OnAlignByGeometry(ref Vector2 offset, float pixelsPerUnit) { }

        public virtual void OnLineYCheck(float pixelsPerUnit) { }

        /// <summary>The node's vertical alignment, or the owner's for <see cref="LineAlignment.Default"/>.</summary>
        public LineAlignment lineAlignment
        {
            get
            {
                LineAlignment a = node?.lineAlignment ?? LineAlignment.Default;
                return a == LineAlignment.Default ? node?.owner?.lineAlignment ?? LineAlignment.Top : a;
            }
        }

        /// <summary>The left end and the bottom (a run's baseline) of the piece in layout coordinates.</summary>
        public virtual Vector2 GetStartLeftBottom(float unitsPerPixel)
        {
            if (_line == null)
                return new Vector2(m_Rect.x, m_Rect.y + m_Rect.height);
            switch (lineAlignment)
            {
                case LineAlignment.Top:
                    return new Vector2(m_Rect.x, m_Rect.y + m_Rect.height);
                case LineAlignment.Center:
                    float y = m_Rect.y + m_Rect.height;
                    if (_line.y != m_Rect.height)
                        y += (_line.y - m_Rect.height) / 2;
                    return new Vector2(m_Rect.x, y);
                case LineAlignment.Bottom:
                    return new Vector2(m_Rect.x, m_Rect.y + _line.y);
                default:
                    return new Vector2(m_Rect.x, m_Rect.y + m_Rect.height);
            }
        }

        /// <summary>
        /// True when the point lies where the piece is drawn: its rectangle moved down by its line's height minus
        /// its own (a piece without a line tests its own rectangle).
        /// </summary>
        public bool isContain(Vector2 point)
        {
            Rect r = m_Rect;
            if (_line != null)
                r.y += _line.y - r.height;
            return point.x >= r.x && point.x < r.x + r.width && point.y >= r.y && point.y < r.y + r.height;
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "rect:{0}", m_Rect);
    }
}
