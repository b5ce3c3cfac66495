/*
 * Looks up its RectTransform once on creation, then rewrites pivot and size on every late update,
 * so changes made to them during the frame's updates do not last; without a RectTransform it does
 * nothing.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>Pins its rectangle, centred, to a fixed design size after every update.</summary>
    public class ScreenAdaptive : Behaviour
    {
        public RectTransform rect;
        public Vector2 size = new(1334, 750);

        protected override void OnCreated() => rect = GetComponent<RectTransform>();

        protected override void OnLateUpdate()
        {
            if (rect == null) return;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.x);
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.y);
        }
    }
}
