/*
 * Turns pointer and selection events into scale tweens on tweenTarget. The handlers lead to
 * OnPress or OnHover, which check isVaild, let Begin capture the rest scale once, and start a
 * TweenScale towards a multiple of it. Since targets derive from the stored rest scale and not
 * from the current one, repeated or interrupted feedback does not add up.
 */
using Engine;
using Engine.EventSystems;

namespace UI
{
    /// <summary>
    /// Press and hover feedback of a button: a short scale tween of <see cref="tweenTarget"/> to its rest scale
    /// times <see cref="hover"/> or <see cref="pressed"/>. Leaving while pressed keeps it small until release. A
    /// target drawn with the "UIGray" material gets no feedback while <see cref="isDisableByGrey"/> is on.
    /// </summary>
    public class ButtonScale : Behaviour, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler,
        IPointerDownHandler, IPointerUpHandler
    {
        public Transform tweenTarget;
        /// <summary>
        /// Static, so a change affects the hover scale of all buttons.
        /// </summary>
        public static Vector3 hover = new(1f, 1f, 1f);
        public Vector3 pressed = new(0.95f, 0.95f, 0.95f);
        public float duration;
        private Vector3 mScale;
        private bool mStarted;
        public bool isDisableByGrey = true;
        public bool isPointerDown;

        /// <summary>Replaces the rest scale.</summary>
        public Vector3 Scale
        {
            set => mScale = value;
        }

        /// <summary>True when the current event system has <paramref name="obj"/> selected.</summary>
        public static bool IsHighlighted(SceneObject obj)
        {
            EventSystem es = EventSystem.Current;
            return es != null && es.CurrentSelectedObject == obj;
        }

        /// <summary>The target's graphic draws with the material named "UIGray".</summary>
        public bool targetIsGery
        {
            get
            {
                if (tweenTarget == null) return false;
                Graphic g = tweenTarget.GetComponent<Graphic>();
                return g != null && g.Material != null && g.Material.Name == "UIGray";
            }
        }

        public bool isVaild => Enabled && (!isDisableByGrey || !targetIsGery);

        private void Begin()
        {
            if (mStarted) return;
            // The rest scale must be read before the first tween changes LocalScale; the flag
            // prevents a later call from capturing a half-scaled target.
            mStarted = true;
            if (tweenTarget == null) tweenTarget = Transform;
            mScale = tweenTarget.LocalScale;
        }

        protected override void OnFirstRun() => Begin();

        protected override void OnEnabled()
        {
            // Skipped until the rest scale is captured, as mScale would still be zero.
            if (mStarted) OnHover(IsHighlighted(SceneObject));
        }

        protected override void OnDisabled()
        {
            if (!mStarted || tweenTarget == null) return;
            TweenScale tc = tweenTarget.GetComponent<TweenScale>();
            if (tc == null) return;
            // Snaps back to rest and stops the tween, so the target is not left part-way scaled
            // while the button is disabled.
            tc.value = mScale;
            tc.Enabled = false;
        }

        public void OnPress(bool isPressed)
        {
            if (!isVaild) return;
            Begin();
            // With a rest scale of 2, pressing aims at 2 * 0.95 = 1.9; release returns to 2, times
            // hover if the object is selected.
            Vector3 s = isPressed ? Mul(mScale, pressed) : IsHighlighted(SceneObject) ? Mul(mScale, hover) : mScale;
            // The shared Begin does not reset method, so the easing is set after each call.
            TweenScale.Begin(tweenTarget.SceneObject, duration, s).method = UITweener.Method.EaseInOut;
        }

        public void OnHover(bool isOver)
        {
            if (!isVaild) return;
            Begin();
            TweenScale.Begin(tweenTarget.SceneObject, duration, isOver ? Mul(mScale, hover) : mScale).method = UITweener.Method.EaseInOut;
        }

        public void OnSelect(bool isSelected)
        {
            // Only losing the selection acts, by returning to rest.
            if (isVaild && !isSelected) OnHover(false);
        }

        public void OnPointerEnter(PointerEventData eventData) => OnHover(true);

        public void OnPointerExit(PointerEventData eventData)
        {
            // While held, the exit is ignored and OnPointerUp restores the scale.
            if (!isPointerDown) OnHover(false);
        }

        public void OnSelect(BaseEventData eventData) { }

        public void OnDeselect(BaseEventData eventData) => OnSelect(false);

        public void OnPointerDown(PointerEventData eventData)
        {
            isPointerDown = true;
            OnPress(true);
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            // Cleared before OnPress and regardless of isVaild, so later exits shrink the hover
            // again even if the button was greyed meanwhile.
            isPointerDown = false;
            OnPress(false);
        }

        private static Vector3 Mul(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    }
}
