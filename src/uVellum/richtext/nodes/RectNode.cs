namespace QON;

/// <summary>A node with a fixed box.</summary>
public abstract class RectNode : NodeBase
{
    public float width;
    public float height;

    public override float getWidth() => width;

    public override float getHeight() => height;
}
