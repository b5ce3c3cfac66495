using System.Collections;
using Engine;
using Engine.EventSystems;
using Kp.UI.State;

namespace Kp.UI
{
    /// <summary>
    /// Raises an input panel above the on-screen keyboard: while its object is selected it watches the keyboard's
    /// area and, for each new area, sets entry 1 of every <see cref="State.Type.Pos"/> element of
    /// <see cref="stateRoot"/> to the keyboard's height and applies state 1; deselecting returns to state 0.
    /// </summary>
    public class SelectInputEvent : Behaviour, ISelectHandler, IDeselectHandler
    {
        public StateRoot stateRoot;
        public bool isActive;
        [NonSerialized] private Rect currentRect;

        public void OnSelect(BaseEventData eventData)
        {
            isActive = true;
            if (stateRoot != null) StartRoutine(UpdateKeyboard());
        }

        public void OnDeselect(BaseEventData eventData)
        {
            isActive = false;
            // The panel is lowered: the next selection raises it again even over the same keyboard.
            currentRect = default;
            if (stateRoot != null) stateRoot.CurrentState = 0;
        }

        /// <summary>The watching routine: one test per frame while selected.</summary>
        public IEnumerator UpdateKeyboard()
        {
            while (isActive)
            {
                var area = Input.KeyboardArea;
                if (area.height == 0f || area == currentRect)
                {
                    yield return null;
                    continue;
                }
                currentRect = area;
                var elements = stateRoot.elements;
                if (elements != null)
                {
                    for (int i = 0; i < elements.Count; i++)
                    {
                        var e = elements[i];
                        if (e != null && e.type == State.Type.Pos && e.stateData is { Length: >= 2 } sd && sd[1] != null)
                            sd[1].vector3 = new Vector3(0f, area.height, 0f);
                    }
                }
                stateRoot.SetCurrentState(1, false);
            }
        }
    }
}
