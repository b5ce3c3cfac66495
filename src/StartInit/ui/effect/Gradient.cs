namespace Engine
{
    /// <summary>
    /// Replaces every vertex colour of its graphic with a vertical blend from <see cref="gradientBottom"/> at the
    /// lowest vertex to <see cref="gradientTop"/> at the highest (a flat mesh takes the bottom colour).
    /// </summary>
    public class Gradient : BaseMeshEffect
    {
        public Color32 gradientTop = new(255, 255, 255, 255);
        public Color32 gradientBottom = new(0, 0, 0, 255);

        /// <summary>The graphic this effect belongs to.</summary>
        public Graphic target => Graphic;

        public override void ModifyMesh(VertexHelper vh)
        {
            if (!IsActive()) return;
            int count = vh.CurrentVertCount;
            if (count == 0) return;
            var v = new UIVertex();
            vh.PopulateUIVertex(ref v, 0);
            float bottom = v.position.y, top = bottom;
            for (int i = 1; i < count; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                float y = v.position.y;
                if (y > top) top = y;
                else if (y < bottom) bottom = y;
            }
            float h = top - bottom;
            for (int i = 0; i < count; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                float t = h > 0f ? Mathf.Clamp01((v.position.y - bottom) / h) : 0f;
                v.color = Lerp(gradientBottom, gradientTop, t);
                vh.SetUIVertex(v, i);
            }
        }

        private static Color32 Lerp(Color32 a, Color32 b, float t) => new(
            (byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));

        /// <summary>Marks the graphic's vertices dirty after a colour change.</summary>
        public void Refresh() => OnValidate();
    }
}
