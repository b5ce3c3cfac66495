using Engine;

namespace Kp.UI
{
    /// <summary>
    /// The material modifier of one graphic below a <see cref="GreyObject"/>: answers that object's grey copy while
    /// both are enabled, else the base material. One without a grey object above it removes itself.
    /// </summary>
    public class GreyMaterial : Behaviour, IMaterialModifier
    {
        [NonSerialized] private Graphic graphic_;
        public GreyObject parent;

        public Graphic graphic
        {
            get
            {
                if (graphic_ == null) graphic_ = GetComponent<Graphic>();
                return graphic_;
            }
        }

        public void SetMaterialDirty()
        {
            if (graphic != null) graphic.SetMaterialDirty();
        }

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            if (!Enabled) return baseMaterial;
            if (parent == null)
            {
                parent = GetComponentInParent<GreyObject>();
                if (parent == null)
                {
                    UITools.Destroy(this);
                    return baseMaterial;
                }
            }
            return parent.Enabled ? parent.GetDefaultMaterial(baseMaterial) : baseMaterial;
        }

        protected override void OnCreated()
        {
            if (graphic == null) UITools.Destroy(this);
        }

        protected override void OnEnabled()
        {
            if (graphic != null && !CanvasUpdateRegistry.IsRebuildingGraphics()) graphic.SetMaterialDirty();
        }

        protected override void OnDisabled()
        {
            if (graphic != null && !CanvasUpdateRegistry.IsRebuildingGraphics()) graphic.SetMaterialDirty();
        }
    }
}
