using Engine;

namespace Kp.UI
{
    /// <summary>Gives every graphic of its subtree (inactive ones too) an <see cref="AlphaMaskMaterial"/> when created,
    /// for content instantiated under a soft mask later; each finds its mask on its first material request.</summary>
    public class AddAlphaMaskMat : Behaviour
    {
        private static readonly List<Graphic> s_graphics = new();

        protected override void OnCreated() => Set();

        public void Set()
        {
            GetComponentsInChildren(true, s_graphics);
            try
            {
                for (int i = 0; i < s_graphics.Count; i++)
                    if (s_graphics[i].GetComponent<AlphaMaskMaterial>() == null)
                        s_graphics[i].SceneObject.AddComponent<AlphaMaskMaterial>();
            }
            finally
            {
                s_graphics.Clear();
            }
        }
    }
}
