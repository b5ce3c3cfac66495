/*
 * Turns event-system calls on one object into callbacks chosen by data. Each handler method passes
 * its kind and the record to Execute, which walks the trigger list and invokes the matching
 * entries. Because the class implements all these handler interfaces, an enabled trigger counts as
 * a receiver for every one of them, even with an empty list. ExecuteEvents.ExecuteHierarchy
 * therefore stops at this object: a scroll sent up from a child ends here and does not reach a
 * scrolling ancestor, whether or not a Scroll entry exists.
 */
namespace Engine.EventSystems;

/// <summary>
/// Routes the pointer, drag, selection and navigation events of its object to callbacks: every entry of
/// <see cref="Triggers"/> whose kind matches is invoked, in list order, with the event's data. Entries are scene
/// data (authored listeners) or added by code.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The callback event of an entry: it receives the event's data.</summary>
    [Serializable]
    public class TriggerEvent : UiEvent<BaseEventData>
    {
    }

    /// <summary>One routed kind with its callbacks.</summary>
    [Serializable]
    public class Entry
    {
        /// <summary>
        /// A new entry answers clicks until this is set, although the enum's zero value is
        /// PointerEnter.
        /// </summary>
        public EventTriggerType EventID = EventTriggerType.PointerClick;
        public TriggerEvent Callback = new();
    }

    private List<Entry> _triggers = new();

    public List<Entry> Triggers
    {
        get => _triggers;
        // Null becomes an empty list, so Execute can read the count unchecked. Any other list is
        // kept by reference, so later changes to it take effect here.
        set => _triggers = value ?? new List<Entry>();
    }

    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // The local keeps this pass on one list even if a callback assigns Triggers. Count is read
        // again each turn, so an entry appended to this same list by a callback is reached in the
        // same pass.
        List<Entry> list = _triggers;
        for (int i = 0; i < list.Count; i++)
        {
            Entry e = list[i];
            if (e != null && e.EventID == id) e.Callback?.Invoke(eventData);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// The callback's parameter is typed BaseEventData, so a listener must cast to AxisEventData to
    /// read the move.
    /// </summary>
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}
