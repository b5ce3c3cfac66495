using Engine;

namespace Kp.UI
{
    /// <summary>
    /// The material modifier of one graphic below a <see cref="RectSoftAlphaMask"/>: answers the mask's soft-mask
    /// copy of the graphic's material while both are enabled, else the material unchanged. A graphic moved under
    /// another mask follows that mask; one with no mask above it any more removes this component.
    /// </summary>
    public class AlphaMaskMaterial : Behaviour, IMaterialModifier
    {
        public RectSoftAlphaMask rectParent;
        [NonSerialized] private Graphic graphic_;
        [NonSerialized] private Transform _seenParent;

        public Graphic graphic => graphic_ ? graphic_ : graphic_ = GetComponent<Graphic>();

        public void SetMaterialDirty()
        {
            if (graphic) graphic.SetMaterialDirty();
        }

        public Material GetModifiedMaterial(Material baseMaterial)
        {
            if (!Enabled) return baseMaterial;
            if (!rectParent || !rectParent.IsAncestorOf(Transform))
            {
                rectParent = GetComponentInParent<RectSoftAlphaMask>();
                if (!rectParent)
                {
                    UITools.Destroy(this);
                    return baseMaterial;
                }
            }
            return rectParent.Enabled ? rectParent.GetDefaultMaterial(baseMaterial) : baseMaterial;
        }

        protected override void OnCreated()
        {
            if (!graphic) UITools.Destroy(this);
            _seenParent = Transform.Parent;
        }

        protected override void OnEnabled()
        {
            if (graphic && !CanvasUpdateRegistry.IsRebuildingGraphics()) graphic.SetMaterialDirty();
        }

        protected override void OnDisabled()
        {
            if (graphic && !CanvasUpdateRegistry.IsRebuildingGraphics()) graphic.SetMaterialDirty();
        }

        protected override void OnLateUpdate()
        {
            // Moved to another parent: ask again for the material, which finds the mask above the new place.
            if (Transform.Parent == _seenParent) return;
            _seenParent = Transform.Parent;
            SetMaterialDirty();
        }
    }
}
