/*
 * Settles on one material at creation: the image's own if it already uses the gradient shader,
 * else the assigned one, else a new one. Colour changes then go through the property into that
 * material, and RefreshMaterial swaps in a newly made one. An ownership flag follows the material
 * through all of this, so that only one made here is destroyed.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Tints one UI image through the gradient shader "Custom/GradientColor", writing one colour into its three
    /// stops. A material it made is its own and destroyed with it; a missing shader is a logged error and leaves
    /// the image as it is.
    /// </summary>
    public class GreyColor : Behaviour
    {
        public const string ShaderName = "Custom/GradientColor";

        private static readonly int s_top = Shader.PropertyToId("_ColorTop");
        private static readonly int s_mid = Shader.PropertyToId("_ColorMid");
        private static readonly int s_bot = Shader.PropertyToId("_ColorBot");

        public Color _color = Color.White;
        public Image img;
        public Material material;

        /// <summary>
        /// True only while the material field holds an instance made by MakeMaterial; an assigned
        /// or adopted material leaves it false, and DropOwned then spares it.
        /// </summary>
        [NonSerialized] private bool _ownsMaterial;

        public Color _Color
        {
            get => _color;
            set
            {
                _color = value;
                // Before a material exists this only stores the colour; a later _Refresh writes
                // it.
                _Refresh();
            }
        }

        public void _Refresh()
        {
            if (material == null) return;
            var v = new Vector4(_color.r, _color.g, _color.b, _color.a);
            material.SetVector(s_top, v);
            material.SetVector(s_mid, v);
            material.SetVector(s_bot, v);
            if (img != null) img.SetVerticesDirty();
        }

        public void RefreshMaterial()
        {
            if (img == null) return;
            img.Material = null;
            Material made = MakeMaterial();
            if (made == null) return;
            // Must run before the field is overwritten, or the last reference to the previous
            // owned material would be lost undestroyed. It comes after the null check, so a failed
            // creation does not destroy the old one.
            DropOwned();
            material = made;
            _ownsMaterial = true;
            img.Material = material;
            _Refresh();
        }

        protected override void OnCreated()
        {
            if (img == null) img = GetComponent<Image>();
            if (img == null)
            {
                EngineLog.Info("没有Image组件.");
                return;
            }
            Material current = img.Material;
            if (current == null || current == img.DefaultMaterial || current.Shader == null || current.Shader.Name != ShaderName)
            {
                // An assigned material is used whatever its shader, and stays unowned.
                if (material == null)
                {
                    material = MakeMaterial();
                    if (material == null) return;
                    _ownsMaterial = true;
                }
                img.Material = material;
                _Refresh();
            }
            else
            {
                // The adopted material keeps its present colours, because _color is not written
                // here; the first set of _Color or call of _Refresh replaces them.
                material = current;
            }
        }

        protected override void OnDestroyed() => DropOwned();

        private void DropOwned()
        {
            if (_ownsMaterial && material != null) Destroy(material);
            _ownsMaterial = false;
        }

        private static Material MakeMaterial()
        {
            Shader s = Tarn.ShaderLoad.Find(ShaderName);
            if (s == null)
            {
                Log.Error("GreyColor: shader {0} not found; the image keeps its material.", ShaderName);
                return null;
            }
            return new Material(s) { Name = ShaderName };
        }
    }
}
