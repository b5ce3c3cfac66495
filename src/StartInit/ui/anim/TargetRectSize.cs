using Engine;

namespace Kp.UI
{
    /// <summary>Keeps its size at the followed rectangle's size offset plus <see cref="size"/>, after every update.</summary>
    public class TargetRectSize : Behaviour
    {
        public RectTransform rect;
        public Vector2 size;

        protected override void OnLateUpdate()
        {
            if (rect == null || Transform is not RectTransform own) return;
            Vector2 d = own.SizeDelta - rect.SizeDelta - size;
            if (d.SqrMagnitude < 1e-10f) return;
            own.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rect.SizeDelta.x + size.x);
            own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rect.SizeDelta.y + size.y);
        }
    }
}
