namespace Engine
{
    /// <summary>
    /// Caps the preferred width and height the other layout elements of its object report (a limit of 0 or less
    /// is no limit: -1, ignored); with <see cref="m_syncMin"/> the capped size is the minimum size too. Priority 2
    /// makes the layout system take its answers. A second limit on the same object is an error and is ignored.
    /// </summary>
    public class LayoutPreferredLimit : Behaviour, ILayoutElement
    {
        public float m_PreferredWidthLimit = -1f;
        public float m_PreferredHeightLimit = -1f;
        public bool m_syncMin = true;
        private readonly List<Component> m_layouts = new();
        [NonSerialized] private bool _reported;
        private static readonly Func<ILayoutElement, float> s_preferredWidth = e => e.PreferredWidth;
        private static readonly Func<ILayoutElement, float> s_preferredHeight = e => e.PreferredHeight;

        public float PreferredWidth
        {
            get => m_PreferredWidthLimit <= 0f ? -1f : MathF.Min(GetOtherLayoutProperty(s_preferredWidth), m_PreferredWidthLimit);
            set
            {
                if (m_PreferredWidthLimit == value) return;
                m_PreferredWidthLimit = value;
                SetDirty();
            }
        }

        public float PreferredHeight
        {
            get => m_PreferredHeightLimit <= 0f ? -1f : MathF.Min(GetOtherLayoutProperty(s_preferredHeight), m_PreferredHeightLimit);
            set
            {
                if (m_PreferredHeightLimit == value) return;
                m_PreferredHeightLimit = value;
                SetDirty();
            }
        }

        public float MinWidth => m_syncMin ? PreferredWidth : -1f;
        public float MinHeight => m_syncMin ? PreferredHeight : -1f;
        public float FlexibleWidth => -1f;
        public float FlexibleHeight => -1f;
        public int LayoutPriority => 2;

        public void CalculateLayoutInputHorizontal() { }

        public void CalculateLayoutInputVertical() { }

        /// <summary>The value of the other layout elements of this object with the highest priority (the largest
        /// among equals); negative values and inactive elements are ignored.</summary>
        public float GetOtherLayoutProperty(Func<ILayoutElement, float> reader)
        {
            m_layouts.Clear();
            SceneObject.GetComponents(m_layouts);
            float best = 0f;
            int top = int.MinValue;
            try
            {
                for (int i = 0; i < m_layouts.Count; i++)
                {
                    var c = m_layouts[i];
                    if (ReferenceEquals(c, this) || c is not ILayoutElement element) continue;
                    if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                    if (c is LayoutPreferredLimit)
                    {
                        // Two limits would ask each other for ever.
                        if (!_reported)
                        {
                            _reported = true;
                            Log.Error("LayoutPreferredLimit: {0} has more than one on its object; the others are ignored", SceneObject.Name);
                        }
                        continue;
                    }
                    int p = element.LayoutPriority;
                    if (p < top) continue;
                    float v = reader(element);
                    if (v < 0f) continue;
                    if (p > top)
                    {
                        top = p;
                        best = v;
                    }
                    else
                    {
                        best = MathF.Max(best, v);
                    }
                }
            }
            finally
            {
                m_layouts.Clear();
            }
            return best;
        }

        public void SetDirty()
        {
            if (IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);
        }

        protected override void OnEnabled() => SetDirty();

        protected override void OnDisabled() => LayoutRebuilder.MarkLayoutForRebuild(Transform as RectTransform);

        protected override void OnBeforeTransformParentChanged() => SetDirty();

        protected override void OnTransformParentChanged() => SetDirty();

        protected override void OnDidApplyAnimationProperties() => SetDirty();
    }
}
