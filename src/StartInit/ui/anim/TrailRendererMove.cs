/*
 * Compares the scroll view's velocity with a small limit after each update and passes the answer
 * to the setter, which acts only when that answer changes. References not already assigned are
 * looked up once, on creation.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>Hides the trails below it while the enclosing scroll view moves (they would smear) and shows them, cleared, when it stops.</summary>
    public class TrailRendererMove : Behaviour
    {
        public TrailRenderer[] trailRenderers;
        public ScrollRect scrollRect;
        public bool currentValue = true;

        protected override void OnCreated()
        {
            if (trailRenderers == null || trailRenderers.Length == 0) trailRenderers = GetComponentsInChildren<TrailRenderer>(true);
            if (scrollRect == null) scrollRect = GetComponentInParent<ScrollRect>();
        }

        public void SetVisable(bool value)
        {
            // While currentValue holds its initial true, a still view changes nothing; the trails
            // are first touched when scrolling starts.
            if (currentValue == value) return;
            currentValue = value;
            foreach (TrailRenderer t in trailRenderers)
            {
                if (t == null) continue;
                t.Clear();
                t.Enabled = value;
            }
        }

        protected override void OnLateUpdate()
        {
            if (scrollRect == null || trailRenderers == null || trailRenderers.Length == 0) return;
            // The limit applies to the squared speed, so 0.001 means a speed of about 0.032.
            SetVisable(scrollRect.Velocity.SqrMagnitude <= 0.001f);
        }
    }
}
