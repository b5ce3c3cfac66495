using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Plays a <see cref="Cartoon"/> on a set of images. <see cref="count"/> counts loops down: N ≥ 1 plays N loops
    /// and ends on the last frame (however long the frames of this run), 0 shows the last frame and ends, -1 loops
    /// until stopped. A frame rate of 0 or less holds the frame, and an empty frame list shows nothing new.
    /// Frame times above 1 s count as 1 s.
    /// </summary>
    public class AnimSprites : Behaviour
    {
        public Image[] images;
        public Cartoon cartoon;
        public int frameIndex = -1;
        public float mDelta;
        public Action OnEnd;
        public int startCount = -1;
        public int count = -1;

        public Cartoon GetCurrent() => cartoon;

        public void SetCurrent(Cartoon v)
        {
            count = startCount;
            cartoon = v;
            frameIndex = -1;
            mDelta = 0f;
            Enabled = true;
        }

        /// <summary>Plays <paramref name="count"/> loops and then calls <paramref name="onEnd"/>.</summary>
        public void Play(int count, Action onEnd)
        {
            Enabled = true;
            frameIndex = -1;
            mDelta = 0f;
            OnEnd = onEnd;
            this.count = count;
            if (images == null) return;
            foreach (Image img in images)
                if (img != null) img.Enabled = false;
        }

        protected override void OnEnabled()
        {
            frameIndex = -1;
            mDelta = 0f;
            count = startCount;
        }

        protected override void OnUpdate()
        {
            if (images == null) return;
            if (cartoon == null)
            {
                foreach (Image img in images)
                    if (img != null) img.Enabled = false;
                return;
            }
            foreach (Image img in images)
                if (img != null) img.Enabled = true;

            int frames = cartoon.Count;
            if (frames == 0) return;

            mDelta += Math.Min(1f, Time.DeltaTime);
            float step = 1f / cartoon.FPS;
            // A frame rate of 0 or less (or not a number) never advances.
            if (step > 0f && !float.IsInfinity(step))
            {
                while (step < mDelta)
                {
                    mDelta -= step;
                    frameIndex += 1;
                    if (frameIndex >= frames)
                    {
                        frameIndex = 0;
                        if (count > 0)
                        {
                            count -= 1;
                            // The last loop has run: the rest of this frame's time is not a new loop.
                            if (count == 0) break;
                        }
                    }
                }
            }
            else
            {
                mDelta = 0f;
            }
            if (frameIndex < 0) frameIndex = 0;
            if (frameIndex == 0 && count == 0)
            {
                frameIndex = frames - 1;
                Enabled = false;
                OnEnd?.Invoke();
            }
            Sprite sprite = cartoon[frameIndex];
            foreach (Image img in images)
            {
                if (img == null) continue;
                img.Sprite = sprite;
                img.SetNativeSize();
            }
        }
    }
}
