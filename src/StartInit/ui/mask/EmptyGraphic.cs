using Kp.UI;

namespace Engine
{
    /// <summary>
    /// A graphic that draws nothing and only catches pointer input over its rectangle; under a soft mask it joins
    /// that mask (an <see cref="AlphaMaskMaterial"/>), so the mask also bounds its hits.
    /// </summary>
    public class EmptyGraphic : MaskableGraphic
    {
        public override void SetMaterialDirty() { }

        public override void SetVerticesDirty() { }

        protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

        public override bool Raycast(Vector2 screenPoint, Camera eventCamera) => IsActiveAndEnabled;

        protected override void OnFirstRun()
        {
            base.OnFirstRun();
            if (GetComponentInParent<RectSoftAlphaMask>() && GetComponent<AlphaMaskMaterial>() == null)
                SceneObject.AddComponent<AlphaMaskMaterial>();
        }
    }
}
