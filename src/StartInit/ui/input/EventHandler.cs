using Engine;
using Engine.EventSystems;

namespace Kp.UI
{
    /// <summary>
    /// The UI events' handler chain: one prioritised list per event kind on which the game logic registers
    /// before-handlers (which may stop an event) and after-handlers. The input module dispatches through
    /// <see cref="Execute{T}"/> and <see cref="ExecuteHierarchy{T}"/>: before-list, then delivery to the receivers,
    /// then after-list.
    /// </summary>
    /// <remarks>
    /// A hierarchy dispatch started from inside a handler of another one takes a chain buffer of its own, so the
    /// outer walk goes on over its own chain.
    /// </remarks>
    public static partial class EventHandler
    {
        /// <summary>The chain buffer of the outermost hierarchy dispatch (the target and its ancestors).</summary>
        static readonly List<Transform> s_InternalTransformList = new List<Transform>(30);
        static readonly Stack<List<Transform>> s_NestedChains = new Stack<List<Transform>>();
        static bool s_ChainInUse;

        static readonly Handler<IBeginDragHandler> s_beginDragHandler = new Handler<IBeginDragHandler>(ExecuteEvents.BeginDragHandler);
        static readonly Handler<ICancelHandler> s_cancelHandler = new Handler<ICancelHandler>(ExecuteEvents.CancelHandler);
        static readonly Handler<IDeselectHandler> s_deselectHandler = new Handler<IDeselectHandler>(ExecuteEvents.DeselectHandler);
        static readonly Handler<IDragHandler> s_dragHandler = new Handler<IDragHandler>(ExecuteEvents.DragHandler);
        static readonly Handler<IDropHandler> s_dropHandler = new Handler<IDropHandler>(ExecuteEvents.DropHandler);
        static readonly Handler<IEndDragHandler> s_endDragHandler = new Handler<IEndDragHandler>(ExecuteEvents.EndDragHandler);
        static readonly Handler<IInitializePotentialDragHandler> s_initializePotentialDrag = new Handler<IInitializePotentialDragHandler>(ExecuteEvents.InitializePotentialDrag);
        static readonly Handler<IMoveHandler> s_moveHandler = new Handler<IMoveHandler>(ExecuteEvents.MoveHandler);
        static readonly Handler<IPointerClickHandler> s_pointerClickHandler = new Handler<IPointerClickHandler>(ExecuteEvents.PointerClickHandler);
        static readonly Handler<IPointerDownHandler> s_pointerDownHandler = new Handler<IPointerDownHandler>(ExecuteEvents.PointerDownHandler);
        static readonly Handler<IPointerEnterHandler> s_pointerEnterHandler = new Handler<IPointerEnterHandler>(ExecuteEvents.PointerEnterHandler);
        static readonly Handler<IPointerExitHandler> s_pointerExitHandler = new Handler<IPointerExitHandler>(ExecuteEvents.PointerExitHandler);
        static readonly Handler<IPointerUpHandler> s_pointerUpHandler = new Handler<IPointerUpHandler>(ExecuteEvents.PointerUpHandler);
        static readonly Handler<IScrollHandler> s_scrollHandler = new Handler<IScrollHandler>(ExecuteEvents.ScrollHandler);
        static readonly Handler<ISelectHandler> s_selectHandler = new Handler<ISelectHandler>(ExecuteEvents.SelectHandler);
        static readonly Handler<ISubmitHandler> s_submitHandler = new Handler<ISubmitHandler>(ExecuteEvents.SubmitHandler);
        static readonly Handler<IUpdateSelectedHandler> s_updateSelectedHandler = new Handler<IUpdateSelectedHandler>(ExecuteEvents.UpdateSelectedHandler);

        public static Handler<IBeginDragHandler> beginDragHandler => s_beginDragHandler;
        public static Handler<ICancelHandler> cancelHandler => s_cancelHandler;
        public static Handler<IDeselectHandler> deselectHandler => s_deselectHandler;
        public static Handler<IDragHandler> dragHandler => s_dragHandler;
        public static Handler<IDropHandler> dropHandler => s_dropHandler;
        public static Handler<IEndDragHandler> endDragHandler => s_endDragHandler;
        public static Handler<IInitializePotentialDragHandler> initializePotentialDrag => s_initializePotentialDrag;
        public static Handler<IMoveHandler> moveHandler => s_moveHandler;
        public static Handler<IPointerClickHandler> pointerClickHandler => s_pointerClickHandler;
        public static Handler<IPointerDownHandler> pointerDownHandler => s_pointerDownHandler;
        public static Handler<IPointerEnterHandler> pointerEnterHandler => s_pointerEnterHandler;
        public static Handler<IPointerExitHandler> pointerExitHandler => s_pointerExitHandler;
        public static Handler<IPointerUpHandler> pointerUpHandler => s_pointerUpHandler;
        public static Handler<IScrollHandler> scrollHandler => s_scrollHandler;
        public static Handler<ISelectHandler> selectHandler => s_selectHandler;
        public static Handler<ISubmitHandler> submitHandler => s_submitHandler;
        public static Handler<IUpdateSelectedHandler> updateSelectedHandler => s_updateSelectedHandler;

        /// <summary>
        /// Before-list, delivery to the receivers of type <typeparamref name="T"/> on <paramref name="target"/>, after-list.
        /// Answers true when a before-handler stopped the event (the target counts as its handler; delivery and
        /// after-list are skipped), else whether a receiver got it.
        /// </summary>
        public static bool Execute<T>(SceneObject target, BaseEventData eventData, Handler<T> functor) where T : class, IEventSystemHandler
        {
            if (!functor.Execute(target, eventData)) return true;
            bool delivered = ExecuteEvents.Execute(target, eventData, functor.handler);
            functor.ExecuteEnd(target, eventData);
            return delivered;
        }

        /// <summary>
        /// <see cref="Execute{T}"/> on <paramref name="root"/>, then on each ancestor, until one answers true; answers
        /// that object, or null.
        /// </summary>
        public static SceneObject ExecuteHierarchy<T>(SceneObject root, BaseEventData eventData, Handler<T> functor) where T : class, IEventSystemHandler
        {
            bool outer = !s_ChainInUse;
            List<Transform> chain = outer ? s_InternalTransformList : (s_NestedChains.Count > 0 ? s_NestedChains.Pop() : new List<Transform>(30));
            if (outer) s_ChainInUse = true;
            try
            {
                GetEventChain(root, chain);
                for (int i = 0; i < chain.Count; i++)
                {
                    Transform t = chain[i];
                    if (t == null) continue;
                    SceneObject so = t.SceneObject;
                    if (Execute(so, eventData, functor)) return so;
                }
                return null;
            }
            finally
            {
                chain.Clear();
                if (outer) s_ChainInUse = false;
                else if (s_NestedChains.Count < 8) s_NestedChains.Push(chain);
            }
        }

        /// <summary>Fills <paramref name="eventChain"/> with the transform of <paramref name="root"/> and its ancestors, root first.</summary>
        public static void GetEventChain(SceneObject root, List<Transform> eventChain)
        {
            eventChain.Clear();
            if (root == null) return;
            for (Transform t = root.Transform; t != null; t = t.Parent) eventChain.Add(t);
        }
    }
}
