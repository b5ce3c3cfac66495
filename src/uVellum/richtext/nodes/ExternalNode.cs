namespace QON;

/// <summary>Holds an external object; the object is destroyed when the node is released.</summary>
public class ExternalNode : RectNode
{
    public IExternalNode node;

    public void Set(IExternalNode n) => node = n;

    public override float getWidth() => node.width;

    public override float getHeight() => node.height;

    public override void OnRectRender(RenderCache cache, Line line, Engine.Rect rect) => node?.OnRender(owner, rect);

    protected override void ReleaseSelf()
    {
        width = 0;
        height = 0;
        IExternalNode n = node;
        node = null;
        n?.OnDestroy();
    }
}
