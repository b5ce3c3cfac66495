using Engine;
using Tarn;

namespace Kp.UI
{
    /// <summary>
    /// A rectangular mask with soft edges: every UI graphic below it gets an <see cref="AlphaMaskMaterial"/> and
    /// draws with a copy of its material on the base shader's " Soft Mask" variant, into which the mask writes its
    /// world rectangle ("_Min", "_Max", clipped by every enclosing mask) and border widths ("_SoftEdge"). A shader
    /// without that variant draws unmasked. The copies belong to the mask and are destroyed with it.
    /// </summary>
    public class RectSoftAlphaMask : Behaviour
    {
        public const string MaskKey = " Soft Mask";

        public bool shaderMaskOn;
        /// <summary>Border widths in the mask's local units: left, bottom, right, top.</summary>
        public Vector4 SoftEdge = new(10f, 10f, 10f, 10f);
        public bool isForceUpdate;

        [NonSerialized] private RectTransform _rectTransform;
        [NonSerialized] private RectSoftAlphaMask parentMask;
        public Dictionary<int, Material> BaseMaterialToSoftMaterial = new();
        public List<Material> currents = new();
        [NonSerialized] private int last_update_frameCount;
        [NonSerialized] private Vector4 softEdge;
        [NonSerialized] private Vector2 maskRectMin, maskRectMax;

        // What the last late update saw: a new parent or size binds the graphics again.
        [NonSerialized] private Transform _seenParent;
        [NonSerialized] private Rect _seenRect;

        private static readonly List<AlphaMaskMaterial> s_AlphaMaskMaterial = new();
        private static readonly List<Graphic> s_graphics = new();
        private static readonly Vector3[] worldCorners = new Vector3[4];

        private static readonly int _Min = Shader.PropertyToId("_Min");
        private static readonly int _Max = Shader.PropertyToId("_Max");
        private static readonly int _MaskOn = Shader.PropertyToId("_mask_on_switch");
        private static readonly int _SoftEdge = Shader.PropertyToId("_SoftEdge");

        public RectTransform rectTransform
        {
            get => _rectTransform ? _rectTransform : _rectTransform = Transform as RectTransform;
            set => _rectTransform = value;
        }

        public RectSoftAlphaMask ParentMask => parentMask;

        /// <summary>The world rectangle written last (minimum and maximum corner).</summary>
        public Vector2 MaskMin => maskRectMin;
        public Vector2 MaskMax => maskRectMax;
        public Vector4 WorldSoftEdge => softEdge;

        /// <summary>The local rectangle with each side moved inwards by its border width.</summary>
        public Rect MaskRect
        {
            get
            {
                var r = rectTransform ? rectTransform.Rect : default;
                return Rect.MinMaxRect(r.XMin + SoftEdge.x, r.YMin + SoftEdge.y, r.XMax - SoftEdge.z, r.YMax - SoftEdge.w);
            }
        }

        protected override void OnCreated() => _rectTransform = Transform as RectTransform;

        protected override void OnEnabled() => Set();

        protected override void OnDisabled()
        {
            GetComponentsInChildren(false, s_AlphaMaskMaterial);
            try
            {
                for (int i = 0; i < s_AlphaMaskMaterial.Count; i++) s_AlphaMaskMaterial[i].SetMaterialDirty();
            }
            finally
            {
                s_AlphaMaskMaterial.Clear();
            }
        }

        protected override void OnDestroyed()
        {
            for (int i = 0; i < currents.Count; i++)
                if (currents[i]) UITools.Destroy(currents[i]);
            currents.Clear();
            BaseMaterialToSoftMaterial.Clear();
        }

        public void SetDirty() => isForceUpdate = true;

        /// <summary>Binds every graphic below the mask (not those on its own object) and asks for a material rewrite.</summary>
        public void Set()
        {
            isForceUpdate = true;
            FindParentMask();
            Bind(SceneObject, SceneObject);
            _seenParent = Transform.Parent;
            _seenRect = rectTransform ? rectTransform.Rect : default;
        }

        /// <summary>Binds the graphics of <paramref name="go"/>, put below the mask later (not those on <paramref name="go"/> itself).</summary>
        public void Add(SceneObject go)
        {
            if (go) Bind(go, go);
        }

        private void FindParentMask()
        {
            // A mask moved elsewhere clips by its new enclosing masks, not the old ones.
            var parent = Transform.Parent;
            parentMask = parent == null ? null : parent.SceneObject.GetComponentInParent<RectSoftAlphaMask>();
        }

        private void Bind(SceneObject root, SceneObject skip)
        {
            root.GetComponentsInChildren(true, s_graphics);
            try
            {
                for (int i = 0; i < s_graphics.Count; i++)
                {
                    var graphic = s_graphics[i];
                    if (graphic.SceneObject == skip) continue;
                    var amm = graphic.GetComponent<AlphaMaskMaterial>();
                    if (amm == null)
                    {
                        amm = graphic.SceneObject.AddComponent<AlphaMaskMaterial>();
                        amm.rectParent = this;
                    }
                    else if (!amm.rectParent || !amm.rectParent.IsAncestorOf(graphic.Transform))
                    {
                        // A graphic moved in from another mask follows the mask it is under now.
                        amm.rectParent = this;
                    }
                    amm.SetMaterialDirty();
                }
            }
            finally
            {
                s_graphics.Clear();
            }
        }

        /// <summary>Whether <paramref name="t"/> is at or below this mask's object.</summary>
        internal bool IsAncestorOf(Transform t)
        {
            for (; t != null; t = t.Parent)
                if (t == Transform) return true;
            return false;
        }

        /// <summary>The soft-mask copy to draw <paramref name="baseMaterial"/> with, or it unchanged when its shader has no variant.</summary>
        public Material GetDefaultMaterial(Material baseMaterial)
        {
            if (baseMaterial == null) return baseMaterial;
            if (BaseMaterialToSoftMaterial.TryGetValue(baseMaterial.InstanceId, out var made) && made)
                return made;
            var shader = baseMaterial.Shader;
            if (shader == null) return baseMaterial;
            var soft = ShaderLoad.Find(shader.Name + MaskKey);
            if (soft == null) return baseMaterial;
            made = new Material(baseMaterial) { Shader = soft };
            made.Name = baseMaterial.Name + MaskKey;
            BaseMaterialToSoftMaterial[baseMaterial.InstanceId] = made;
            currents.Add(made);
            isForceUpdate = true;
            return made;
        }

        /// <summary>The world-space bounds of the mask's own rectangle.</summary>
        public Rect GetSelfMaskRect()
        {
            if (!rectTransform) return default;
            rectTransform.GetWorldCorners(worldCorners);
            float x0 = worldCorners[0].x, x1 = x0, y0 = worldCorners[0].y, y1 = y0;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, worldCorners[i].x); x1 = MathF.Max(x1, worldCorners[i].x);
                y0 = MathF.Min(y0, worldCorners[i].y); y1 = MathF.Max(y1, worldCorners[i].y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }

        /// <summary>
        /// The own rectangle clipped by every enclosing mask. Masks that do not overlap give an empty rectangle
        /// (zero width or height at the overlap's edge), never an inverted one.
        /// </summary>
        public Rect GetMaskRect()
        {
            var r = GetSelfMaskRect();
            if (parentMask == null || parentMask == this) return r;
            var p = parentMask.GetMaskRect();
            float xMin = MathF.Max(r.XMin, p.XMin), xMax = MathF.Min(r.XMax, p.XMax);
            float yMin = MathF.Max(r.YMin, p.YMin), yMax = MathF.Min(r.YMax, p.YMax);
            if (xMax < xMin) xMax = xMin;
            if (yMax < yMin) yMax = yMin;
            return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }

        /// <summary>Computes the world rectangle and border widths, at most once per frame.</summary>
        public void UpdateMaskData()
        {
            if (last_update_frameCount == Time.FrameCount) return;
            last_update_frameCount = Time.FrameCount;
            var r = GetMaskRect();
            var s = new Vector2(MathF.Abs(r.width), MathF.Abs(r.height));
            var l = rectTransform ? rectTransform.Rect.Size : Vector2.Zero;
            // A mask of no local size has no border to scale.
            var scale = new Vector2(l.x != 0f ? s.x / l.x : 0f, l.y != 0f ? s.y / l.y : 0f);
            softEdge = new Vector4(SoftEdge.x * scale.x, SoftEdge.y * scale.y, SoftEdge.z * scale.x, SoftEdge.w * scale.y);
            maskRectMin = new Vector2(r.XMin, r.YMin);
            maskRectMax = new Vector2(r.XMax, r.YMax);
        }

        public void UpdateMaterials() => UpdateMaterials(currents);

        public void UpdateMaterials(List<Material> materials)
        {
            if (materials == null || materials.Count == 0) return;
            UpdateMaskData();
            for (int i = 0; i < materials.Count; i++)
                if (materials[i]) Write(materials[i]);
        }

        public void UpdateMaterial(Material material)
        {
            if (!material) return;
            UpdateMaskData();
            if (shaderMaskOn) material.SetFloat(_MaskOn, 1f);
            Write(material);
        }

        private void Write(Material material)
        {
            material.SetVector(_Min, new Vector4(maskRectMin.x, maskRectMin.y, 0f, 0f));
            material.SetVector(_Max, new Vector4(maskRectMax.x, maskRectMax.y, 0f, 0f));
            material.SetVector(_SoftEdge, softEdge);
        }

        protected override void OnLateUpdate()
        {
            if (Transform.Parent != _seenParent || (rectTransform && rectTransform.Rect.Size != _seenRect.Size))
                Set();
            var rt = rectTransform;
            // Data computed earlier in this frame may predate a move made since: the late write recomputes.
            if (isForceUpdate || (rt && rt.HasChanged)) last_update_frameCount = -1;
            if (isForceUpdate)
            {
                isForceUpdate = false;
                UpdateMaterials(currents);
                if (rt) rt.HasChanged = true;
            }
            else if (rt && rt.HasChanged)
            {
                UpdateMaterials(currents);
                rt.HasChanged = false;
            }
        }
    }
}
