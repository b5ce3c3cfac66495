namespace Engine
{
    /// <summary>Gives a single quad the texture coordinates 0 to 1 in its second channel (uv1); other meshes are left alone.</summary>
    public class AddUV1 : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            if (!IsActive() || vh.CurrentVertCount != 4) return;
            var v = new UIVertex();
            for (int i = 0; i < 4; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.uv1 = i switch { 0 => new Vector4(0, 0, 0, 0), 1 => new Vector4(0, 1, 0, 0), 2 => new Vector4(1, 1, 0, 0), _ => new Vector4(1, 0, 0, 0) };
                vh.SetUIVertex(v, i);
            }
        }
    }
}
