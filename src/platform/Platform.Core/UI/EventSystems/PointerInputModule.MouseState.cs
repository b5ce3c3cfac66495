/*
 * Holds, for one frame, what each mouse button did together with its pointer record, so press and
 * release handling reads both from one place. SetButtonState overwrites one reused holder per
 * button, so what GetButtonState returns is live and changes with the next update.
 */
namespace Engine.EventSystems;

public abstract partial class PointerInputModule
{
    /// <summary>What a button did this frame.</summary>
    public enum FramePressState
    {
        Pressed,
        Released,
        /// <summary>
        /// Both edges fell in one frame; PressedThisFrame and ReleasedThisFrame are both true for
        /// it, so a quick click loses neither half.
        /// </summary>
        PressedAndReleased,
        NotChanged,
    }

    /// <summary>A button's record with its press state of this frame.</summary>
    public sealed class MouseButtonEventData
    {
        public FramePressState ButtonState;
        public PointerEventData ButtonData = null!;

        public bool PressedThisFrame() => ButtonState is FramePressState.Pressed or FramePressState.PressedAndReleased;

        public bool ReleasedThisFrame() => ButtonState is FramePressState.Released or FramePressState.PressedAndReleased;
    }

    /// <summary>The three mouse buttons of one frame.</summary>
    protected sealed class MouseState
    {
        /// <summary>
        /// Indexed by the InputButton value: Left 0, Right 1, Middle 2.
        /// </summary>
        private readonly MouseButtonEventData[] _buttons = { new(), new(), new() };

        public bool AnyPressesThisFrame()
        {
            foreach (var b in _buttons) if (b.PressedThisFrame()) return true;
            return false;
        }

        public bool AnyReleasesThisFrame()
        {
            foreach (var b in _buttons) if (b.ReleasedThisFrame()) return true;
            return false;
        }

        public MouseButtonEventData GetButtonState(InputButton button) => _buttons[(int)button];

        public void SetButtonState(InputButton button, FramePressState stateForMouseButton, PointerEventData data)
        {
            MouseButtonEventData b = _buttons[(int)button];
            b.ButtonState = stateForMouseButton;
            b.ButtonData = data;
        }
    }
}
