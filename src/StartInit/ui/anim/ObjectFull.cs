/*
 * Recomputes a uniform local scale on every update from the sizes of two rectangles, so a resized
 * or replaced parent takes effect at the next update.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>Scales its rectangle uniformly so that it covers <see cref="parent"/> by width first, else by height.</summary>
    public class ObjectFull : Behaviour
    {
        public RectTransform self;
        public RectTransform parent;
        public float defaultScale = 100f;

        protected override void OnFirstRun()
        {
            self = GetComponent<RectTransform>();
            Refresh();
        }

        protected override void OnUpdate() => Refresh();

        public void SetParentRectTransform(RectTransform rect) => parent = rect;

        public void Refresh()
        {
            // Until a parent is set, the scale stays as it was.
            if (parent == null || self == null) return;
            float pw = parent.Rect.width, ph = parent.Rect.height;
            float sw = self.Rect.width, sh = self.Rect.height;
            float k;
            // Width wins even when the height ratio is larger: parent 200x300 and self 100x100
            // with defaultScale 100 give 200, not 300.
            if (pw > sw && sw > 0f) k = pw * defaultScale / sw;
            else if (ph > sh && sh > 0f) k = ph * defaultScale / sh;
            else k = defaultScale;
            self.LocalScale = new Vector3(k, k, k);
        }
    }
}
