/*
 * Works as a mesh modifier: creation settles the material, asks for the canvas channels and marks
 * the vertices dirty, and the mesh rebuild then calls ModifyMesh. That method takes the mesh apart
 * into separate triangles, derives each one's centre and texture slopes, and moves its three
 * vertices outward while packing the shader data into them. Changing colour or width touches no
 * material; it only requests another rebuild, since both values travel in the vertices.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Outlines each glyph through the shader "TSF Shaders/UI/OutlineEx": every triangle is enlarged by the width
    /// with its texture coordinates shifted to match, and the glyph's unenlarged texture rectangle (uv1 minimum, uv2
    /// maximum), the width (normal.z) and the colour (uv3 r g, tangent b a) go to the shader in extra vertex
    /// channels, which the canvas switches on once. A material it made is destroyed with it; a missing shader is a
    /// logged error and the graphic keeps its material.
    /// </summary>
    public class OutlineEx : BaseMeshEffect
    {
        public const string ShaderName = "TSF Shaders/UI/OutlineEx";

        public Color OutlineColor = Color.White;
        public int OutlineWidth;
        public bool isChanelEnable;

        /// <summary>
        /// One buffer serves all instances, so its content is valid only within a single ModifyMesh
        /// call, which clears it before and after use.
        /// </summary>
        private static readonly List<UIVertex> m_VetexList = new();

        /// <summary>
        /// Non-null only for a material created here; when the graphic already used the outline
        /// shader it stays null and OnDestroyed leaves that material alone.
        /// </summary>
        [NonSerialized] private Material _made;

        public Color outlineColor
        {
            get => OutlineColor;
            set
            {
                OutlineColor = value;
                _Refresh();
            }
        }

        public int outlineWidth
        {
            get => OutlineWidth;
            set
            {
                OutlineWidth = value;
                _Refresh();
            }
        }

        public void _Refresh()
        {
            if (Graphic is { } g) g.SetVerticesDirty();
        }

        protected override void OnCreated()
        {
            Graphic g = Graphic;
            if (g == null) return;
            Material m = g.Material;
            if (m == null || m == g.DefaultMaterial || m.Shader == null || m.Shader.Name != ShaderName)
            {
                Shader s = Shader.Find(ShaderName);
                if (s == null)
                {
                    Log.Error("OutlineEx: shader {0} not found; the graphic keeps its material.", ShaderName);
                }
                else
                {
                    _made = new Material(s) { Name = ShaderName };
                    g.Material = _made;
                }
            }
            // A graphic may have no canvas yet; isChanelEnable then stays false and ModifyMesh
            // tries again on each rebuild.
            if (g.Canvas != null) enableChanel();
            _Refresh();
        }

        protected override void OnDestroyed()
        {
            if (_made == null) return;
            // Detaches the material before destroying it, but only if the graphic still uses it,
            // so one assigned later is kept.
            if (Graphic is { } g && g.Material == _made) g.Material = null;
            Destroy(_made);
            _made = null;
        }

        public void enableChanel()
        {
            Graphic g = Graphic;
            if (g == null) return;
            Canvas canvas = g.Canvas;
            if (canvas == null) return;
            AdditionalCanvasShaderChannels read = canvas.AdditionalShaderChannels;
            Span<AdditionalCanvasShaderChannels> order = stackalloc AdditionalCanvasShaderChannels[]
            {
                AdditionalCanvasShaderChannels.TexCoord1, AdditionalCanvasShaderChannels.TexCoord2,
                AdditionalCanvasShaderChannels.TexCoord3, AdditionalCanvasShaderChannels.Tangent,
                AdditionalCanvasShaderChannels.Normal,
            };
            // Adds just the missing flags, so channels already enabled for other graphics stay on
            // and a canvas that has all five is not written to.
            foreach (AdditionalCanvasShaderChannels c in order)
                if ((read & c) != c) canvas.AdditionalShaderChannels |= c;
            isChanelEnable = true;
        }

        public override void ModifyMesh(VertexHelper vh)
        {
            if (!isChanelEnable) enableChanel();
            m_VetexList.Clear();
            vh.GetUIVertexStream(m_VetexList);
            // Each step takes three consecutive stream vertices as one triangle; they are struct
            // copies, so the changed values must be stored back.
            for (int i = 0; i + 2 < m_VetexList.Count; i += 3)
            {
                UIVertex a = m_VetexList[i], b = m_VetexList[i + 1], c = m_VetexList[i + 2];
                ProcessVertices(ref a, ref b, ref c);
                m_VetexList[i] = a;
                m_VetexList[i + 1] = b;
                m_VetexList[i + 2] = c;
            }
            // The mesh is rebuilt from unshared vertices, so a quad of 4 vertices returns as 6,
            // and each triangle can carry its own values.
            vh.Clear();
            vh.AddUIVertexTriangleStream(m_VetexList);
            m_VetexList.Clear();
        }

        private void ProcessVertices(ref UIVertex v1, ref UIVertex v2, ref UIVertex v3)
        {
            Vector3 p1 = v1.position, p2 = v2.position, p3 = v3.position;
            float minX = _Min(p1.x, p2.x, p3.x), minY = _Min(p1.y, p2.y, p3.y);
            float maxX = _Max(p1.x, p2.x, p3.x), maxY = _Max(p1.y, p2.y, p3.y);
            // This is the centre of the bounding box, not the centroid. Either half of an upright
            // rectangle from (0,0) to (10,20) gives (5,10), so both halves push their shared
            // corners the same way and no gap opens along the diagonal.
            var mid = new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);

            Vector2 t1 = new(v1.uv0.x, v1.uv0.y), t2 = new(v2.uv0.x, v2.uv0.y), t3 = new(v3.uv0.x, v3.uv0.y);
            Vector2 d12 = new Vector2(p2.x, p2.y) - new Vector2(p1.x, p1.y);
            Vector2 d23 = new Vector2(p3.x, p3.y) - new Vector2(p2.x, p2.y);
            Vector2 triX, triY, uvX, uvY;
            // Takes the edge closer to horizontal as the x direction and the other as y, by
            // comparing absolute cosines against the right vector. For (0,0), (0,10), (10,10) the
            // first edge scores 0 and the second 1, so the second becomes triX. The edge from v3
            // back to v1 is never examined, so a glyph's diagonal is expected there.
            if (MathF.Abs(Vector2.Dot(d12.Normalized, Vector2.Right)) > MathF.Abs(Vector2.Dot(d23.Normalized, Vector2.Right)))
            {
                triX = d12;
                triY = d23;
                uvX = t2 - t1;
                uvY = t3 - t2;
            }
            else
            {
                triX = d23;
                triY = d12;
                uvX = t3 - t2;
                uvY = t2 - t1;
            }
            Vector2 uvMin = _Min(t1, t2, t3), uvMax = _Max(t1, t2, t3);
            // A degenerate triangle has no texture direction to shift along.
            float lx = triX.Magnitude, ly = triY.Magnitude;
            // Texture change per unit of length along the edge: a 10 unit edge spanning 0.1 in u
            // gives 0.01.
            Vector2 perX = lx > 0f ? uvX / lx : Vector2.Zero;
            Vector2 perY = ly > 0f ? uvY / ly : Vector2.Zero;
            // The slopes follow the edge's own direction, so an edge running left or down needs
            // its sign turned before it is combined with an offset along the positive axes.
            float sx = Vector2.Dot(triX, Vector2.Right) > 0f ? 1f : -1f;
            float sy = Vector2.Dot(triY, Vector2.Up) > 0f ? 1f : -1f;

            Enlarge(ref v1, mid, perX, perY, sx, sy, uvMin, uvMax);
            Enlarge(ref v2, mid, perX, perY, sx, sy, uvMin, uvMax);
            Enlarge(ref v3, mid, perX, perY, sx, sy, uvMin, uvMax);
        }

        private void Enlarge(ref UIVertex v, Vector2 mid, Vector2 perX, Vector2 perY, float sx, float sy, Vector2 uvMin, Vector2 uvMax)
        {
            float w = OutlineWidth;
            float dx = v.position.x > mid.x ? w : -w;
            float dy = v.position.y > mid.y ? w : -w;
            v.position = new Vector3(v.position.x + dx, v.position.y + dy, v.position.z);
            // With width 2, centre (5,10) and perX (0.01,0), a vertex at (10,20) moves to (12,22)
            // and its u grows by 0.02. Had the edge run left, perX would be (-0.01,0) and sx -1,
            // giving the same 0.02.
            Vector2 uv = new Vector2(v.uv0.x, v.uv0.y) + perX * (dx * sx) + perY * (dy * sy);
            v.uv0 = new Vector4(uv.x, uv.y, 0f, 0f);
            v.uv1 = new Vector4(uvMin.x, uvMin.y, 0f, 0f);
            v.uv2 = new Vector4(uvMax.x, uvMax.y, 0f, 0f);
            v.normal = new Vector3(0f, 0f, w);
            v.tangent = new Vector4(0f, 0f, OutlineColor.b, OutlineColor.a);
            v.uv3 = new Vector4(OutlineColor.r, OutlineColor.g, 0f, 0f);
        }

        public static float _Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

        public static float _Max(float a, float b, float c) => MathF.Max(a, MathF.Max(b, c));

        /// <summary>
        /// Works per component, so the result need not be one of the inputs: (0,5), (3,1), (4,4)
        /// give (0,1).
        /// </summary>
        public static Vector2 _Min(Vector2 a, Vector2 b, Vector2 c) => new(_Min(a.x, b.x, c.x), _Min(a.y, b.y, c.y));

        public static Vector2 _Max(Vector2 a, Vector2 b, Vector2 c) => new(_Max(a.x, b.x, c.x), _Max(a.y, b.y, c.y));
    }
}
