using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Shows a list of sprites on a raw image, one every <see cref="delay"/> / <see cref="speed"/> seconds (0.01 s
    /// when that is not positive), wrapping; the raw image gets the whole texture of the sprite.
    /// </summary>
    public class CartoonPlay : Behaviour
    {
        public RawImage image;
        public Sprite[] sprites;
        public float delay;
        public float speed = 1f;
        public int frameIndex = -1;
        public float mDelta;

        protected override void OnEnabled()
        {
            frameIndex = -1;
            mDelta = 0f;
        }

        protected override void OnLateUpdate()
        {
            if (sprites == null || sprites.Length == 0 || image == null || delay <= 0f) return;
            int old = frameIndex;
            if (frameIndex < 0) frameIndex = 0;
            mDelta += Math.Min(1f, Time.DeltaTime);
            float step = delay / speed;
            if (!(step > 0f) || float.IsInfinity(step))
            {
                // Speed 0 never advances; a negative speed advances every 0.01 s.
                if (speed == 0f) step = float.PositiveInfinity;
                else step = 0.01f;
            }
            while (mDelta >= step)
            {
                mDelta -= step;
                frameIndex = (frameIndex + 1) % sprites.Length;
            }
            if (frameIndex != old && sprites[frameIndex] != null) image.Texture = sprites[frameIndex].Texture;
        }
    }
}
