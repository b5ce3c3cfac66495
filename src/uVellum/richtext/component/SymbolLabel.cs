namespace QON;

/// <summary>
/// A rich text whose markup is set once (in the scene data) and parsed whenever its layout is marked dirty;
/// setting <see cref="SymbolText.text"/> is not supported.
/// </summary>
public class SymbolLabel : SymbolText
{
    protected int m_MaxElement = 30;

    /// <summary>A limit on the elements kept by callers; the label itself does not read it.</summary>
    public int MaxElement
    {
        get => m_MaxElement;
        set => m_MaxElement = value;
    }

    /// <exception cref="NotSupportedException">On every set.</exception>
    public override string text
    {
        get => base.text;
        set => throw new NotSupportedException("text");
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_textDirty = false;
    }

    /// <summary>A label parses only with its layout.</summary>
    public override void SetTextDirty() { }

    public override void SetLayoutDirty()
    {
        base.SetLayoutDirty();
        SetMaterialDirty();
        FreeDraws();
        SetVerticesDirty();
        SetMaterialDirty();
        m_layoutDirty = true;
        m_textDirty = true;
    }
}
