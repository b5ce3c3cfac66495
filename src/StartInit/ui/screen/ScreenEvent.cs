/*
 * Reads the screen's width and height once, on creation, into two public fields; nothing here
 * refreshes them after a later resize.
 */
using Engine;

namespace Kp.UI
{
    /// <summary>Records the screen size when created.</summary>
    public class ScreenEvent : Behaviour
    {
        public int mWidth;
        public int mHeight;

        protected override void OnCreated() => GetScreenSize(out mWidth, out mHeight);

        protected override void OnLateUpdate() { }

        private static void GetScreenSize(out int w, out int h)
        {
            w = Screen.Width;
            h = Screen.Height;
        }
    }
}
