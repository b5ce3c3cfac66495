/*
 * Turns polled touch, mouse and navigation state into UI events, carrying the last pressed or
 * released pointer record and the move-repeat state from frame to frame. UpdateModule samples the
 * mouse position that ShouldActivateModule compares, and ends a running drag when focus is lost.
 * Process updates the selected object, handles touches or else the mouse, then sends navigation
 * events. Both pointer paths press through PressTargets and release through EndPress, which reads
 * the targets that the press stored in the pointer record.
 */
using Engine;
using Engine.EventSystems;

namespace Kp.UI
{
    /// <summary>
    /// The UI input module: each frame it turns touches, the mouse and the navigation inputs into UI events and
    /// delivers press, release, click, drop, end of drag, scroll, move, submit, cancel and the selected object's
    /// update through <see cref="EventHandler"/>, so the game logic's handlers see each of them. Hover, begin drag
    /// and drag come from the pointer module base and are delivered directly.
    /// </summary>
    public class StandaloneInputModuleH : PointerInputModule
    {
        /// <summary>The only input mode reported.</summary>
        public enum InputMode
        {
            Mouse = 0,
            Buttons = 1,
        }

        /// <summary>
        /// Unscaled time of the last move sent; a move that is held back or falls in the dead zone
        /// leaves it unchanged.
        /// </summary>
        float m_PrevActionTime;
        /// <summary>
        /// Raw axes of the last move sent. It survives a return of the axes to zero, so a fresh
        /// push the same way still counts as a similar direction.
        /// </summary>
        Vector2 m_LastMoveVector;
        /// <summary>
        /// Moves sent in a row in a similar direction. The value 1 selects the long repeat delay;
        /// other values use the action rate.
        /// </summary>
        int m_ConsecutiveMoveCount;
        Vector2 m_LastMousePosition;
        Vector2 m_MousePosition;
        SceneObject m_CurrentFocusedObject;
        /// <summary>
        /// Record of the latest press or release, kept so that UpdateModule can finish its drag if
        /// the window loses focus.
        /// </summary>
        PointerEventData m_InputPointerEvent;
        string m_HorizontalAxis = "Horizontal";
        string m_VerticalAxis = "Vertical";
        string m_SubmitButton = "Submit";
        string m_CancelButton = "Cancel";
        /// <summary>
        /// Divided into one second to get the gap between moves: 10 gives 0.1 s. At 0 the gap is
        /// infinite and no move sequence can start.
        /// </summary>
        float m_InputActionsPerSecond = 10;
        float m_RepeatDelay = 0.5f;
        bool m_ForceModuleActive;

        /// <summary>Seconds within which a second press on the same target counts as a further click.</summary>
        const float ClickWindow = 0.3f;
        /// <summary>
        /// Handed to GetAxisEventData, which answers MoveDirection.None for a push too weak to
        /// count.
        /// </summary>
        const float MoveDeadZone = 0.6f;

        public InputMode inputMode => InputMode.Mouse;
        public float inputActionsPerSecond { get => m_InputActionsPerSecond; set => m_InputActionsPerSecond = value; }
        public float repeatDelay { get => m_RepeatDelay; set => m_RepeatDelay = value; }
        public string horizontalAxis { get => m_HorizontalAxis; set => m_HorizontalAxis = value; }
        public string verticalAxis { get => m_VerticalAxis; set => m_VerticalAxis = value; }
        public string submitButton { get => m_SubmitButton; set => m_SubmitButton = value; }
        public string cancelButton { get => m_CancelButton; set => m_CancelButton = value; }
        public bool forceModuleActive { get => m_ForceModuleActive; set => m_ForceModuleActive = value; }
        /// <summary>
        /// Shares its field with forceModuleActive, so setting either one changes both.
        /// </summary>
        public bool allowActivationOnMobileDevice { get => m_ForceModuleActive; set => m_ForceModuleActive = value; }

        /// <summary>True on the desktop systems, where a window without focus gets no UI input.</summary>
        protected bool ShouldIgnoreEventsOnNoFocus()
            => App.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer or RuntimePlatform.OSXPlayer;

        /// <summary>
        /// True when input must be ignored: the focus is gone and the platform is one of the
        /// desktop players.
        /// </summary>
        bool FocusApplies => !EventSystem.IsFocused && ShouldIgnoreEventsOnNoFocus();

        public override void UpdateModule()
        {
            if (FocusApplies)
            {
                // A drag cut short by the focus loss is released over the object last hit, so its
                // target still gets pointer-up and end of drag.
                if (m_InputPointerEvent != null && m_InputPointerEvent.PointerDrag != null && m_InputPointerEvent.Dragging)
                    ReleaseMouse(m_InputPointerEvent, m_InputPointerEvent.PointerCurrentRaycast.SceneObject);
                // Must follow ReleaseMouse, which stores the record again; clearing it makes later
                // unfocused frames skip the release.
                m_InputPointerEvent = null;
                return;
            }
            // The old sample is saved before the new one is read; in the other order the two would
            // be equal and mouse movement could never activate the module.
            m_LastMousePosition = m_MousePosition;
            m_MousePosition = Input.MousePosition;
        }

        public override bool IsModuleSupported() => m_ForceModuleActive || Input.MousePresent || Input.TouchSupported;

        public override bool ShouldActivateModule()
        {
            if (!base.ShouldActivateModule()) return false;
            // Movement is the difference between the last two UpdateModule samples, so any
            // non-zero shift is enough, with no threshold.
            return m_ForceModuleActive
                || Input.GetButtonDown(m_SubmitButton)
                || Input.GetButtonDown(m_CancelButton)
                || !Mathf.Approximately(Input.GetAxisRaw(m_HorizontalAxis), 0f)
                || !Mathf.Approximately(Input.GetAxisRaw(m_VerticalAxis), 0f)
                || (m_MousePosition - m_LastMousePosition).SqrMagnitude > 0f
                || Input.GetMouseButtonDown(0)
                || Input.TouchCount > 0;
        }

        public override void ActivateModule()
        {
            if (FocusApplies) return;
            base.ActivateModule();
            // Both samples start equal, so the distance travelled before activation is not taken
            // for movement.
            m_MousePosition = Input.MousePosition;
            m_LastMousePosition = Input.MousePosition;
            // A selection that already exists is kept; the event system's first object is the
            // fallback.
            SceneObject toSelect = EventSystem.CurrentSelectedObject;
            if (toSelect == null) toSelect = EventSystem.FirstSelectedGameObject;
            EventSystem.SetSelectedGameObject(toSelect, GetBaseEventData());
        }

        public override void DeactivateModule()
        {
            base.DeactivateModule();
            ClearSelection();
        }

        /// <summary>Never selects on its own.</summary>
        public bool ForceAutoSelect() => false;

        public override void Process()
        {
            if (FocusApplies) return;
            // Runs before pointer input and navigation. If the selected object uses its update
            // event, as a text field may while typing, neither a move nor a submit or cancel
            // follows in this frame.
            bool usedEvent = SendUpdateEventToSelectedObject();
            // Any touch keeps the mouse from being processed in the same frame, which avoids
            // handling one finger twice where touches also drive the mouse.
            if (!ProcessTouchEvents() && Input.MousePresent) ProcessMouseEvent();
            if (EventSystem.SendNavigationEvents)
            {
                // A used move likewise holds back submit and cancel for this frame.
                if (!usedEvent) usedEvent |= SendMoveEventToSelectedObject();
                if (!usedEvent) SendSubmitEventToSelectedObject();
            }
        }

        /// <summary>Whether the last record of <paramref name="pointerId"/> has entered <paramref name="obj"/>.</summary>
        public bool IsPointerOverObject(int pointerId, SceneObject obj)
        {
            PointerEventData last = GetLastPointerEventData(pointerId);
            return last != null && last.PointerEnter == obj;
        }

        /// <summary>The object under the left mouse button's pointer at the last mouse processing.</summary>
        public SceneObject GetCurrentFocusedObject() => m_CurrentFocusedObject;

        protected bool SendUpdateEventToSelectedObject()
        {
            SceneObject selected = EventSystem.CurrentSelectedObject;
            if (selected == null) return false;
            BaseEventData data = GetBaseEventData();
            // The result is the event's used flag, not whether a receiver got it: a handler must
            // mark the event used to block navigation.
            EventHandler.Execute(selected, data, EventHandler.updateSelectedHandler);
            return data.Used;
        }

        protected bool ProcessTouchEvents()
        {
            for (int i = 0; i < Input.TouchCount; ++i)
            {
                Touch touch = Input.GetTouch(i);
                // Indirect touches raise no events here, yet they still count in the result below
                // and so hold the mouse back.
                if (touch.Type == TouchType.Indirect) continue;
                PointerEventData pointer = GetTouchPointerEventData(touch, out bool pressed, out bool released);
                ProcessTouchPress(pointer, pressed, released);
                if (released)
                {
                    // The record is dropped after the release events, which still need it; move
                    // and drag are skipped because the press has ended.
                    RemovePointerData(pointer);
                }
                else
                {
                    ProcessMove(pointer);
                    ProcessDrag(pointer);
                }
            }
            return Input.TouchCount > 0;
        }

        protected void ProcessTouchPress(PointerEventData pointerEvent, bool pressed, bool released)
        {
            SceneObject current = pointerEvent.PointerCurrentRaycast.SceneObject;
            if (pressed)
            {
                BeginPress(pointerEvent, current);
                // A finger may land without having hovered, so the enter target is brought up to
                // date before pointer-down is sent.
                if (pointerEvent.PointerEnter != current)
                {
                    HandlePointerExitAndEnter(pointerEvent, current);
                    pointerEvent.PointerEnter = current;
                }
                PressTargets(pointerEvent, current);
            }
            if (released)
            {
                EndPress(pointerEvent, current);
                // The exit climbs from the entered object and ends at the first one that handles
                // it or whose before-handler stops it. With nothing entered the chain is empty and
                // nothing is sent.
                EventHandler.ExecuteHierarchy(pointerEvent.PointerEnter, pointerEvent, EventHandler.pointerExitHandler);
                pointerEvent.PointerEnter = null;
                m_InputPointerEvent = pointerEvent;
            }
        }

        protected void ProcessMouseEvent() => ProcessMouseEvent(0);

        protected void ProcessMouseEvent(int id)
        {
            MouseState mouseData = GetMousePointerEventData(id);
            MouseButtonEventData leftButtonData = mouseData.GetButtonState(InputButton.Left);
            // Stored before the events go out, so handlers called below already read this frame's
            // object. Touches do not update it.
            m_CurrentFocusedObject = leftButtonData.ButtonData.PointerCurrentRaycast.SceneObject;

            // The left button's record alone drives hover, through ProcessMove; right and middle
            // take part in press and drag.
            ProcessMousePress(leftButtonData);
            ProcessMove(leftButtonData.ButtonData);
            ProcessDrag(leftButtonData.ButtonData);

            ProcessMousePress(mouseData.GetButtonState(InputButton.Right));
            ProcessDrag(mouseData.GetButtonState(InputButton.Right).ButtonData);
            ProcessMousePress(mouseData.GetButtonState(InputButton.Middle));
            ProcessDrag(mouseData.GetButtonState(InputButton.Middle).ButtonData);

            PointerEventData left = leftButtonData.ButtonData;
            if (!Mathf.Approximately(left.ScrollDelta.SqrMagnitude, 0f))
            {
                // Finds the nearest object able to scroll first; the dispatch starts there, so
                // before-handlers see that object rather than the graphic under the pointer.
                // Without one, nothing is sent.
                SceneObject scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.PointerCurrentRaycast.SceneObject);
                EventHandler.ExecuteHierarchy(scrollHandler, left, EventHandler.scrollHandler);
            }
        }

        protected void ProcessMousePress(MouseButtonEventData data)
        {
            PointerEventData pointerEvent = data.ButtonData;
            SceneObject current = pointerEvent.PointerCurrentRaycast.SceneObject;
            // Press is tested before release, so a click that begins and ends within one frame
            // runs both in order.
            if (data.PressedThisFrame())
            {
                BeginPress(pointerEvent, current);
                PressTargets(pointerEvent, current);
            }
            if (data.ReleasedThisFrame()) ReleaseMouse(pointerEvent, current);
        }

        protected void ReleaseMouse(PointerEventData pointerEvent, SceneObject currentOverObject)
        {
            EndPress(pointerEvent, currentOverObject);
            // The object under the pointer can differ from the entered one after a release;
            // passing null first leaves the old object completely before the new one is entered.
            if (currentOverObject != pointerEvent.PointerEnter)
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverObject);
            }
            m_InputPointerEvent = pointerEvent;
        }

        void PressTargets(PointerEventData pointerEvent, SceneObject current)
        {
            // The press target is the first object up the hierarchy that takes pointer-down. If
            // none does, the nearest click handler stands in, so an object with just a click
            // handler can still be clicked.
            SceneObject newPressed = EventHandler.ExecuteHierarchy(current, pointerEvent, EventHandler.pointerDownHandler);
            if (newPressed == null) newPressed = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);

            float time = Time.UnscaledTime;
            // Measured from the previous press, since ClickTime is renewed each time. On the same
            // target, presses at 0, 0.2 and 0.6 s give counts 1, 2 and 1.
            if (newPressed == pointerEvent.LastPress)
                pointerEvent.ClickCount = time - pointerEvent.ClickTime < ClickWindow ? pointerEvent.ClickCount + 1 : 1;
            else
                pointerEvent.ClickCount = 1;

            pointerEvent.PointerPress = newPressed;
            pointerEvent.RawPointerPress = current;
            pointerEvent.ClickTime = time;

            // Looked up apart from the press target: pressing a button inside a scroll list can
            // press the button and drag the list. The target hears of the possible drag now,
            // before any movement.
            pointerEvent.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (pointerEvent.PointerDrag != null)
                EventHandler.Execute(pointerEvent.PointerDrag, pointerEvent, EventHandler.initializePotentialDrag);
            m_InputPointerEvent = pointerEvent;
        }

        /// <summary>Up to the press target, click or drop, end of drag (the release steps shared by touch and mouse).</summary>
        void EndPress(PointerEventData pointerEvent, SceneObject current)
        {
            // Pointer-up goes to the pressed object wherever the pointer is now, and before the
            // click.
            EventHandler.Execute(pointerEvent.PointerPress, pointerEvent, EventHandler.pointerUpHandler);
            SceneObject pointerUpHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // A click needs the release to resolve to the pressed object: pressing a button's
            // label and releasing on its icon both lead to the button. Otherwise a running drag is
            // dropped on what lies under the pointer.
            if (pointerEvent.PointerPress == pointerUpHandler && pointerEvent.EligibleForClick)
                EventHandler.Execute(pointerEvent.PointerPress, pointerEvent, EventHandler.pointerClickHandler);
            else if (pointerEvent.PointerDrag != null && pointerEvent.Dragging)
                EventHandler.ExecuteHierarchy(current, pointerEvent, EventHandler.dropHandler);

            // Cleared after click and drop, whose handlers can still read the press target, but
            // before end of drag, whose handlers find it null.
            pointerEvent.EligibleForClick = false;
            pointerEvent.PointerPress = null;
            pointerEvent.RawPointerPress = null;

            if (pointerEvent.PointerDrag != null && pointerEvent.Dragging)
                EventHandler.Execute(pointerEvent.PointerDrag, pointerEvent, EventHandler.endDragHandler);

            // Reset last, so end-of-drag handlers still see the drag and a later focus loss does
            // not end it again.
            pointerEvent.Dragging = false;
            pointerEvent.PointerDrag = null;
        }

        /// <summary>The raw move of the navigation axes; an axis that went down as a button this frame counts a full step.</summary>
        protected Vector2 GetRawMoveVector() => GetRawMoveVector(m_HorizontalAxis, m_VerticalAxis);

        /// <summary>A move to the selected object: at once, the first repeat after the repeat delay, then at the action rate.</summary>
        protected bool SendMoveEventToSelectedObject()
        {
            float time = Time.UnscaledTime;
            Vector2 movement = GetRawMoveVector();
            // Letting go of the axes resets the count, so the next push waits for the short gap at
            // most, not the repeat delay.
            if (Mathf.Approximately(movement.x, 0f) && Mathf.Approximately(movement.y, 0f))
            {
                m_ConsecutiveMoveCount = 0;
                return false;
            }
            // A positive dot product means less than 90 degrees apart. Before the first move the
            // stored vector is zero, so the directions count as different.
            bool similarDir = Vector2.Dot(movement, m_LastMoveVector) > 0;
            if (similarDir && m_ConsecutiveMoveCount == 1)
            {
                // With the defaults, a direction held from time 0 moves at once, again just after
                // 0.5 s, then about every 0.1 s.
                if (time <= m_PrevActionTime + m_RepeatDelay) return false;
            }
            else if (time <= m_PrevActionTime + 1f / m_InputActionsPerSecond)
            {
                return false;
            }
            AxisEventData axisEventData = GetAxisEventData(movement.x, movement.y, MoveDeadZone);
            if (axisEventData.MoveDir != MoveDirection.None)
            {
                EventHandler.Execute(EventSystem.CurrentSelectedObject, axisEventData, EventHandler.moveHandler);
                // A turn restarts the count, which becomes 1 below, so the new direction waits for
                // the repeat delay before its first repeat.
                if (!similarDir) m_ConsecutiveMoveCount = 0;
                m_ConsecutiveMoveCount++;
                m_PrevActionTime = time;
                m_LastMoveVector = movement;
            }
            else
            {
                // A push inside the dead zone sends nothing and ends the sequence, as a release
                // would.
                m_ConsecutiveMoveCount = 0;
            }
            return axisEventData.Used;
        }

        protected bool SendSubmitEventToSelectedObject()
        {
            SceneObject selected = EventSystem.CurrentSelectedObject;
            if (selected == null) return false;
            BaseEventData data = GetBaseEventData();
            // Submit and cancel share one event record and are tested separately; if both buttons
            // go down in one frame both are sent, even when submit was used.
            if (Input.GetButtonDown(m_SubmitButton)) EventHandler.Execute(selected, data, EventHandler.submitHandler);
            if (Input.GetButtonDown(m_CancelButton)) EventHandler.Execute(selected, data, EventHandler.cancelHandler);
            return data.Used;
        }
    }
}
