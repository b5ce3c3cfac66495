using Engine;
using Engine.EventSystems;

namespace QON;

/// <summary>
/// Hover: while a pointer is over the text, the piece under it is followed every frame; when it changes, the
/// old piece hears <see cref="RenderCache.BaseData.OnMouseLevel"/> and the new one
/// <see cref="RenderCache.BaseData.OnMouseEnter"/> (a hyperlink shows its hover colour). Leaving the text or
/// disabling the component leaves the piece; enabled again under the pointer, it follows it again.
/// </summary>
public partial class SymbolTextEvent : IPointerEnterHandler, IPointerExitHandler
{
    private PointerEventData _hoverPointer;
    private RenderCache.BaseData d_hover_basedata;
    private NodeBase _hoverNode;

    /// <summary>The piece under the pointer, or null.</summary>
    public RenderCache.BaseData hoverData => d_hover_basedata;

    public void OnPointerEnter(PointerEventData eventData)
    {
        // The input module keeps one record per pointer and updates its position every frame.
        _hoverPointer = eventData;
        UpdateHover();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_hoverPointer == null || ReferenceEquals(eventData, _hoverPointer))
            EndHover();
    }

    protected override void OnLateUpdate()
    {
        if (_hoverPointer == null)
            return;
        // Disabled components hear no exit: the pointer's own hover list tells whether it is still here.
        if (_hoverPointer.Hovered.Contains(SceneObject))
            UpdateHover();
        else
            EndHover();
    }

    private void UpdateHover()
    {
        RenderCache.BaseData data = null;
        if (d_symbolText != null && d_symbolText.RectTransform != null
            && Tools.ScreenPointToWorldPointInRectangle(d_symbolText.RectTransform, _hoverPointer.Position, null,
                out Vector2 local))
            data = d_symbolText.renderCache.Get(local);
        // A record still holding the node it was entered with is the same piece; a re-layout reuses records.
        if (ReferenceEquals(data, d_hover_basedata) && (data == null || ReferenceEquals(data.node, _hoverNode)))
            return;
        LeaveHovered();
        d_hover_basedata = data;
        _hoverNode = data?.node;
        data?.OnMouseEnter();
    }

    private void EndHover()
    {
        DropHovered();
        _hoverPointer = null;
    }

    /// <summary>Leaves the piece but keeps following the pointer (disabling: it may still be over the text).</summary>
    private void DropHovered()
    {
        LeaveHovered();
        d_hover_basedata = null;
        _hoverNode = null;
    }

    private void LeaveHovered()
    {
        if (d_hover_basedata == null)
            return;
        if (ReferenceEquals(d_hover_basedata.node, _hoverNode))
            d_hover_basedata.OnMouseLevel();
        else if (_hoverNode != null && d_symbolText != null && ReferenceEquals(_hoverNode.owner, d_symbolText))
            _hoverNode.onMouseLeave(); // its record went back to the pool with a re-layout; the node lives on
    }
}
