/*
 * Fits a UI rectangle to its own content during the layout pass. Enabling, a changed fit mode or a
 * resized rectangle only marks the layout for rebuild; the sizing happens when the layout system
 * calls SetLayoutHorizontal and then SetLayoutVertical, which share one routine taking the axis as
 * 0 or 1. The horizontal call has to come first, because it empties the tracker that both axes
 * then fill.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Sizes its rectangle along each axis to its layout's minimum or preferred size, or to the preferred size
    /// clamped into <see cref="m_RangeSize"/> (min, max) per axis. In <see cref="FitMode.PreferredSize"/> it adds
    /// <see cref="xOffset"/> (20 on a rich-text object) on both axes.
    /// </summary>
    public class ContentSizeFitter : Behaviour, ILayoutSelfController
    {
        public enum FitMode
        {
            Unconstrained = 0,
            MinSize = 1,
            PreferredSize = 2,
            RangeSize = 3,
        }

        /// <summary>The rich-text component's class name: it needs the extra margin.</summary>
        public const string RichTextName = "SymbolText";

        /// <summary>
        /// Index 0 is the horizontal range and index 1 the vertical one; x is the minimum, y the
        /// maximum. Writing to it marks nothing, so call SetDirty afterwards.
        /// </summary>
        public Vector2[] m_RangeSize = { Vector2.Zero, Vector2.Zero };
        private FitMode m_HorizontalFit = FitMode.Unconstrained;
        private FitMode m_VerticalFit = FitMode.Unconstrained;
        public float xOffset;
        [NonSerialized] private RectTransform m_Rect;
        private DrivenRectTransformTracker m_Tracker;
        private static readonly List<Component> s_components = new();

        public FitMode horizontalFit
        {
            get => m_HorizontalFit;
            set { if (SetPropertyUtility.SetStruct(ref m_HorizontalFit, value)) SetDirty(); }
        }

        public FitMode verticalFit
        {
            get => m_VerticalFit;
            set { if (SetPropertyUtility.SetStruct(ref m_VerticalFit, value)) SetDirty(); }
        }

        public RectTransform rectTransform => m_Rect ? m_Rect : m_Rect = Transform as RectTransform;

        /// <summary>
        /// Runs on each enable and overwrites xOffset, so a value set by hand lasts only until
        /// then. The match is on the exact runtime class name; a subclass named differently gets 0.
        /// </summary>
        public void SetOffset()
        {
            xOffset = 0f;
            SceneObject.GetComponents(s_components);
            try
            {
                for (int i = 0; i < s_components.Count; i++)
                    if (s_components[i].GetType().Name == RichTextName) xOffset = 20f;
            }
            finally
            {
                s_components.Clear();
            }
        }

        public void SetLayoutHorizontal()
        {
            // Drops the records of both axes, which is why the vertical pass must not clear again:
            // it would lose the width's entry.
            m_Tracker.Clear();
            HandleSelfFittingAlongAxis(0);
        }

        public void SetLayoutVertical() => HandleSelfFittingAlongAxis(1);

        private void HandleSelfFittingAlongAxis(int axis)
        {
            var fit = axis == 0 ? m_HorizontalFit : m_VerticalFit;
            var rect = rectTransform;
            if (fit == FitMode.Unconstrained || !rect) return;
            m_Tracker.Add(this, rect, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
            float size;
            switch (fit)
            {
                case FitMode.RangeSize:
                    var range = m_RangeSize != null && m_RangeSize.Length > axis ? m_RangeSize[axis] : Vector2.Zero;
                    // Range (50, 200) turns a preferred 320 into 200 and 20 into 50. The upper
                    // bound is raised to at least the minimum because Math.Clamp throws when min
                    // exceeds max: (100, 0) gives 100. A missing entry gives size 0.
                    size = Math.Clamp(LayoutUtility.GetPreferredSize(rect, axis), range.x, MathF.Max(range.x, range.y));
                    break;
                case FitMode.MinSize:
                    size = LayoutUtility.GetMinSize(rect, axis);
                    break;
                default:
                    size = LayoutUtility.GetPreferredSize(rect, axis) + xOffset;
                    break;
            }
            rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
        }

        public void SetDirty()
        {
            if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }

        public void SetDirtyImmediate()
        {
            if (IsActiveAndEnabled) LayoutRebuilder.ForceRebuildLayoutImmediate(rectTransform);
        }

        protected override void OnEnabled()
        {
            SetOffset();
            SetDirty();
        }

        protected override void OnDisabled()
        {
            m_Tracker.Clear();
            // Bypasses SetDirty, whose active check could swallow the request while the component
            // is being disabled.
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        }

        protected override void OnRectTransformDimensionsChange() => SetDirty();
    }
}
