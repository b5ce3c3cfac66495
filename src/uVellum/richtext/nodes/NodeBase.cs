using Engine;

namespace QON;

/// <summary>
/// One laid-out piece of a rich text. Nodes come from their class's pool, are styled by the parser and go back to
/// the pool through <see cref="Release"/>.
/// </summary>
public abstract partial class NodeBase
{
    public Owner owner;
    public float d_nextLineX;
    public float NextLineX;
    public Anchor formatting = Anchor.Null;
    public bool d_bNewLine;
    public bool d_bBlink;
    public bool d_bOffset;
    public Rect d_rectOffset;
    public Color d_color = Color.White;
    public LineAlignment lineAlignment = LineAlignment.Default;
    private object _userdata;

    /// <summary>Returns the node to its pool; set by the parser.</summary>
    public Action<NodeBase> free;

    protected static readonly List<Element> TempElementList = new();

    /// <summary>Free slot for the game's script code.</summary>
    public object userdata { get => _userdata; set => _userdata = value; }

    public virtual void Reset(Owner o, Anchor formatting)
    {
        d_bNewLine = false;
        owner = o;
        this.formatting = formatting;
        d_nextLineX = 0;
    }

    public abstract float getHeight();

    public abstract float getWidth();

    /// <summary>The breakable pieces of the node; by default one piece of the node's width.</summary>
    public virtual void UpdateWidthList(out List<Element> widths, float ppu)
    {
        TempElementList.Clear();
        TempElementList.Add(new Element(getWidth()));
        widths = TempElementList;
    }

    public virtual void onMouseEnter() { }

    public virtual void onMouseLeave() { }

    public virtual void SetConfig(TextParser.Config config)
    {
        d_nextLineX = config.nextLineX;
        d_bBlink = config.isBlink;
        lineAlignment = config.lineAlignment;
        d_color = config.fontColor;
        d_bOffset = config.isOffset;
        d_rectOffset = config.isOffset ? config.offsetRect : new Rect(0, 0, 0, 0);
    }

    protected abstract void ReleaseSelf();

    public void setNewLine(bool value) => d_bNewLine = value;

    public bool isNewLine() => d_bNewLine;

    /// <summary>Clears the node and returns it to its pool (once: the callback is dropped).</summary>
    public void Release()
    {
        d_color = Color.White;
        d_bNewLine = false;
        d_bBlink = false;
        d_bOffset = false;
        owner = null;
        formatting = Anchor.Null;
        d_rectOffset = new Rect(0, 0, 0, 0);
        _userdata = null;
        ReleaseSelf();
        Action<NodeBase> f = free;
        free = null;
        f?.Invoke(this);
    }

    /// <summary>
    /// High bits of the draw key: blinking and offset nodes draw apart from steady ones of the same texture.
    /// </summary>
    public virtual long keyPrefix
    {
        get
        {
            long key = d_bBlink ? -2147483648L : 0L;
            if (!d_bOffset)
                return key;
            key += 1073741824L;
            key += (long)((int)d_rectOffset.XMin << 26);
            key += (long)((int)d_rectOffset.XMax & 0xFF) << 22;
            key += (long)((int)d_rectOffset.YMin & 0xFF) << 18;
            key += (long)((int)d_rectOffset.YMax & 0xFF) << 14;
            return key;
        }
    }

    /// <summary>One breakable piece: the widths of its characters, or a single width.</summary>
    public readonly partial struct Element
    {
        public readonly List<float> widthList;
        public readonly float totalWidth;

        // The width list came from the list pool and goes back to it when the node's elements are dropped.
        private readonly bool _pooled;

        public Element(float width)
        {
            widthList = null;
            totalWidth = width;
            _pooled = false;
        }

        public Element(List<float> widths) : this(widths, false)
        {
        }

        private Element(List<float> widths, bool pooled)
        {
            widthList = widths;
            float sum = 0;
            foreach (float w in widths)
                sum += w;
            totalWidth = sum;
            _pooled = pooled;
        }

        /// <summary>An element over a list taken from <see cref="ListPool{T}"/>, which <see cref="Free"/> returns.</summary>
        internal static Element FromPooled(List<float> widths) => new(widths, true);

        /// <summary>Empties a list of elements, giving the pooled width lists back.</summary>
        internal static void Free(List<Element> elements)
        {
            foreach (Element e in elements)
                if (e._pooled)
                    ListPool<float>.Release(e.widthList);
            elements.Clear();
        }

        public float totalwidth => totalWidth;

        public List<float> widths => widthList;

        public int count => widthList?.Count ?? 1;
    }
}
