namespace QON;

/// <summary>Horizontal space.</summary>
public class XSpaceNode : NodeBase
{
    public float d_offset;

    public override float getWidth() => d_offset;

    public override float getHeight() => 0.01f;

    protected override void ReleaseSelf() => d_offset = 0;
}
