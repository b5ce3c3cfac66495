namespace Engine
{
    /// <summary>An image that draws nothing: it only catches pointer input over its rectangle.</summary>
    public class EmptyImage : Image
    {
        protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
    }
}
