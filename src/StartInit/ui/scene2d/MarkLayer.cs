using Engine;

namespace Scene2D
{
    /// <summary>
    /// The painted areas of a 2D scene (effects, hides, movement limits, area limits), answering point queries in
    /// scene pixels and random positions inside a named movement area. The lists are scene data.
    /// </summary>
    public class MarkLayer : Behaviour
    {
        public string commonEffect;
        public List<MarkArea> effects;
        public List<MarkArea> hides;
        public List<MarkArea> moveLimit;
        public List<MarkArea1> areaLimit;

        /// <summary>The first area of <paramref name="areas"/> whose set cell covers the point; a zero record when none does.</summary>
        public static MarkArea GetValue(List<MarkArea> areas, int x, int y)
        {
            if (areas == null) return default;
            foreach (MarkArea a in areas)
                if (a.TryGet(x, y, out bool value) && value) return a;
            return default;
        }

        public string GetEffectMark(int x, int y)
        {
            MarkArea a = GetValue(effects, x, y);
            return a.mark ?? commonEffect;
        }

        public bool GetHideValue(int x, int y, out string id)
        {
            if (hides != null)
            {
                foreach (MarkArea a in hides)
                {
                    if (a.TryGet(x, y, out bool value) && value)
                    {
                        id = a.mark;
                        return true;
                    }
                }
            }
            id = null;
            return false;
        }

        public string GetMoveLimit(int x, int y) => GetValue(moveLimit, x, y).mark;

        /// <summary>The first movement area named <paramref name="name"/>; a zero record when none is.</summary>
        public MarkArea GetMarkArea(string name)
        {
            if (moveLimit != null)
                foreach (MarkArea a in moveLimit)
                    if (string.Equals(a.mark, name, StringComparison.Ordinal)) return a;
            return default;
        }

        public MarkArea1 GetMarkArea1(string name)
        {
            if (areaLimit != null)
                foreach (MarkArea1 a in areaLimit)
                    if (string.Equals(a.mark, name, StringComparison.Ordinal)) return a;
            return default;
        }

        /// <summary>
        /// A random position (world units) in the movement area named <paramref name="name"/>, offset by
        /// (pos.x, pos.y); every entry can be drawn, an area without entries answers its origin. An unknown name is
        /// logged and answers (0, 0).
        /// </summary>
        public Vector3 GetMoveLimitRandomPos(string name, Vector3 pos)
        {
            MarkArea area = GetMarkArea(name);
            if (area.mark == null)
            {
                Log.Error("markArea is null,name:{0}", name);
                return Vector3.Zero;
            }
            int e = MarkMask.DrawEntry(area.maskIndexArr);
            int row = area.maskWidth == 0 ? 0 : e / area.maskWidth;
            int col = e - row * area.maskWidth;
            return new Vector3(pos.x + (col / area.scale + area.position.x) / 100f, pos.y + (row / area.scale + area.position.y) / 100f);
        }
    }
}
