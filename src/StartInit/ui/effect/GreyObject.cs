using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Greys out its subtree: while enabled every UI graphic on its object and below draws with a grey copy of its
    /// own material (the base shader's name plus " Grey"), asked for through a <see cref="GreyMaterial"/> beside each
    /// graphic. Copies are shared per base material and destroyed with this component.
    /// </summary>
    public class GreyObject : Behaviour
    {
        public Color mColor = new(1f, 1f, 1f, 1f);

        public Dictionary<int, Material> BaseMaterialToGreyMaterial = new();

        private static readonly List<GreyMaterial> s_GreyMaterials = new();
        private static readonly List<Graphic> s_graphics = new();

        /// <summary>Binds every graphic of the subtree (inactive ones included) and marks its material dirty.</summary>
        public void Set()
        {
            try
            {
                s_graphics.AddRange(GetComponentsInChildren<Graphic>(true));
                foreach (Graphic g in s_graphics)
                {
                    GreyMaterial gm = g.GetComponent<GreyMaterial>();
                    if (gm == null)
                    {
                        gm = g.SceneObject.AddComponent<GreyMaterial>();
                        gm.parent = this;
                    }
                    gm.SetMaterialDirty();
                }
            }
            finally
            {
                s_graphics.Clear();
            }
        }

        /// <summary>The grey copy of <paramref name="baseMaterial"/>, made on first request; the base itself without a " Grey" shader.</summary>
        public Material GetDefaultMaterial(Material baseMaterial)
        {
            if (baseMaterial == null) return baseMaterial;
            int id = baseMaterial.InstanceId;
            if (BaseMaterialToGreyMaterial.TryGetValue(id, out Material copy) && copy != null) return copy;
            if (baseMaterial.Shader == null) return baseMaterial;
            Shader grey = Tarn.ShaderLoad.Find(baseMaterial.Shader.Name + " Grey");
            if (grey == null) return baseMaterial;
            copy = new Material(baseMaterial) { Name = baseMaterial.Name + " Grey" };
            copy.Shader = grey;
            copy.Color = mColor;
            BaseMaterialToGreyMaterial[id] = copy;
            return copy;
        }

        public void Reset() => Set();

        protected override void OnEnabled() => Set();

        protected override void OnDisabled()
        {
            try
            {
                s_GreyMaterials.AddRange(GetComponentsInChildren<GreyMaterial>(false));
                foreach (GreyMaterial gm in s_GreyMaterials) gm.SetMaterialDirty();
            }
            finally
            {
                s_GreyMaterials.Clear();
            }
        }

        protected override void OnDestroyed()
        {
            foreach (Material m in BaseMaterialToGreyMaterial.Values)
                if (m != null) Destroy(m);
            BaseMaterialToGreyMaterial.Clear();
        }
    }
}
