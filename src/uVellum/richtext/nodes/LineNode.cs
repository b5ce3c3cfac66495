using Engine;

namespace QON;

/// <summary>An empty line: only its height counts.</summary>
public class LineNode : NodeBase
{
    public Font font;
    public FontStyle fs;
    public int fontSize;
    public float height;

    public override float getWidth() => 0f;

    public override float getHeight() => height;

    protected override void ReleaseSelf() => height = 0;
}
