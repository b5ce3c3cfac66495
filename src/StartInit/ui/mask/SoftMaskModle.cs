/*
 * Drives soft masking for the renderers under a UI object. The first run collects the child
 * renderers, inactive ones included, and builds one Data for each, which holds a Mat for the
 * renderer's material; building a Mat already switches the shader. Each update then runs from Set
 * through Data.Set to the mask's UpdateMaterial. Restore walks the same tree to put the plain
 * shaders back, and destruction hands the Data objects back to Buff. Everything depends on
 * GetComponentInParent finding a RectSoftAlphaMask.
 */
using Engine;
using Tarn;
using XTools;

namespace Kp.UI
{
    /// <summary>
    /// Soft-masks the non-UI renderers below it (captured once, before its first frame): each renderer's own
    /// material moves to the shader's " Soft Mask" variant and gets the enclosing <see cref="RectSoftAlphaMask"/>'s
    /// data every frame. A shader without a variant keeps its shader. Renderers added later are not masked.
    /// </summary>
    public class SoftMaskModle : Behaviour
    {
        /// <summary>
        /// Scratch list shared by all instances; OnFirstRun fills it and empties it again even when
        /// building throws, so no renderer stays referenced from here.
        /// </summary>
        private static readonly List<Renderer> Renderers = new();
        public Data[] mDatas;
        [NonSerialized] private RectSoftAlphaMask _mask;

        /// <summary>
        /// Cached once found; while the cached value tests false, each access searches the parents
        /// again.
        /// </summary>
        public RectSoftAlphaMask mask => _mask ? _mask : _mask = GetComponentInParent<RectSoftAlphaMask>();

        public void Set()
        {
            if (mDatas == null || mDatas.Length == 0 || !mask) return;
            for (int i = 0; i < mDatas.Length; i++) mDatas[i].Set(mask);
        }

        public void Restore()
        {
            if (!mask || mDatas == null) return;
            for (int i = 0; i < mDatas.Length; i++) mDatas[i].Restore();
        }

        protected override void OnFirstRun()
        {
            if (!mask) return;
            GetComponentsInChildren(true, Renderers);
            try
            {
                mDatas = new Data[Renderers.Count];
                for (int i = 0; i < Renderers.Count; i++)
                {
                    mDatas[i] = Buff<Data>.Get();
                    mDatas[i].Reset(Renderers[i]);
                }
            }
            finally
            {
                Renderers.Clear();
            }
        }

        protected override void OnUpdate() => Set();

        protected override void OnDestroyed() => Buff<Data>.Free(ref mDatas);

        /// <summary>One renderer and its own material instances.</summary>
        public class Data : IFree
        {
            public const string mask_key = RectSoftAlphaMask.MaskKey;
            private static readonly List<Material> s_mats = new();
            public Renderer renderer;
            public Mat[] mats;

            public void Reset(Renderer r)
            {
                renderer = r;
                var own = r.Material;
                // A renderer without a material ends up with an empty mats array, so the loops in
                // Set and Restore do nothing for it.
                if (own != null) s_mats.Add(own);
                mats = new Mat[s_mats.Count];
                for (int i = 0; i < s_mats.Count; i++)
                {
                    mats[i] = Buff<Mat>.Get();
                    mats[i].Reset(s_mats[i]);
                }
                s_mats.Clear();
            }

            public void Set(RectSoftAlphaMask mask)
            {
                // Disabled or inactive renderers are skipped, and get the mask's data on the first
                // update after they show again.
                if (!renderer || !renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || mats == null) return;
                for (int i = 0; i < mats.Length; i++) mask.UpdateMaterial(mats[i].mat);
            }

            public void Restore()
            {
                if (mats == null) return;
                for (int i = 0; i < mats.Length; i++) mats[i].Restore();
            }

            public void Free()
            {
                renderer = null;
                Buff<Mat>.Free(ref mats);
            }

            /// <summary>One material instance: its shader without and with the soft-mask suffix.</summary>
            public class Mat : IFree
            {
                public Material mat;
                public Shader srcShader;
                public Shader dstShader;

                public void Reset(Material m)
                {
                    mat = m;
                    srcShader = m.Shader;
                    string name = srcShader != null ? srcShader.Name : null;
                    if (name == null) return;
                    if (!name.EndsWith(mask_key, StringComparison.Ordinal))
                    {
                        // A shader named "Fx/Glow" is looked up as "Fx/Glow Soft Mask"; if that is
                        // not found, dstShader equals srcShader and the assignment changes
                        // nothing.
                        dstShader = ShaderLoad.Find(name + mask_key) ?? srcShader;
                        m.Shader = dstShader;
                    }
                    else
                    {
                        dstShader = srcShader;
                        // The material already has the masked shader, so only the plain one is
                        // looked up, by cutting off the suffix; if none is found, srcShader is
                        // null and Restore leaves the material alone.
                        srcShader = ShaderLoad.Find(name.Substring(0, name.Length - mask_key.Length));
                    }
                }

                public void Restore()
                {
                    if (mat && srcShader != null) mat.Shader = srcShader;
                }

                /// <summary>
                /// Only drops the references. Restore needs them, so it has to run before this.
                /// </summary>
                public void Free()
                {
                    mat = null;
                    srcShader = null;
                    dstShader = null;
                }
            }
        }
    }
}
