using Engine;
using Engine.EventSystems;

namespace QON;

/// <summary>
/// Turns pointer presses on a rich text into clicks on its pieces: a press and release on the same piece fire
/// <see cref="OnClick"/> then <see cref="OnRawClick"/> with its node; on empty space only <see cref="OnRawClick"/>
/// with no node.
/// </summary>
public partial class SymbolTextEvent : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>An event whose listeners receive the clicked node (or null).</summary>
    public class OnClickEvent : UiEvent<NodeBase> { }

    public SymbolText d_symbolText;
    public readonly OnClickEvent OnClick = new();
    public readonly OnClickEvent OnRawClick = new();
    private RenderCache.BaseData d_down_basedata;
    private Vector2 localPosition;

    protected override void OnEnabled()
    {
        if (d_symbolText == null)
            d_symbolText = GetComponent<SymbolText>();
    }

    protected override void OnDisabled()
    {
        DropHovered();
        d_down_basedata = null;
        localPosition = new Vector2(0, 0);
    }

    private bool Convert(PointerEventData eventData)
    {
        if (d_symbolText == null || d_symbolText.RectTransform == null)
            return false;
        return Tools.ScreenPointToWorldPointInRectangle(d_symbolText.RectTransform, eventData.Position, null,
            out localPosition);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Convert(eventData))
            d_down_basedata = d_symbolText.renderCache.Get(localPosition);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Dragging || !Convert(eventData))
            return;
        RenderCache.BaseData up = d_symbolText.renderCache.Get(localPosition);
        if (!ReferenceEquals(up, d_down_basedata))
            return;
        if (up != null)
            OnClick.Invoke(up.node);
        OnRawClick.Invoke(up?.node);
    }
}
