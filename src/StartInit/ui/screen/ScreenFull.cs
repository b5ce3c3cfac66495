using Engine;

namespace Kp.UI
{
    /// <summary>
    /// Sizes a background graphic, once when it first runs, to cover the screen (in canvas units) at the picture's
    /// aspect: the picture size is (<see cref="width"/>, <see cref="height"/>) when both are set, else the image's
    /// sprite or the raw image's texture, else the screen itself. <see cref="OnlyCheckWidth"/> fits the width only.
    /// </summary>
    public class ScreenFull : Behaviour
    {
        public Graphic image;
        public int width;
        public int height;
        public bool OnlyCheckWidth;

        protected override void OnFirstRun()
        {
            if (image == null) image = GetComponent<Graphic>();
            Refresh();
        }

        public void Refresh()
        {
            if (image == null) return;
            Canvas canvas = image.Canvas;
            float k = canvas != null && canvas.ScaleFactor != 0f ? 1f / canvas.ScaleFactor : 1f;
            float W = k * Screen.Width, H = k * Screen.Height;
            float iw, ih;
            if (width != 0 && height != 0)
            {
                iw = width;
                ih = height;
            }
            else if (image is Image img)
            {
                Sprite sprite = img.Sprite;
                if (sprite != null)
                {
                    iw = sprite.Rect.width;
                    ih = sprite.Rect.height;
                }
                else
                {
                    iw = W;
                    ih = H;
                }
            }
            else if (image is RawImage raw)
            {
                if (raw.Texture != null)
                {
                    iw = raw.Texture.Width;
                    ih = raw.Texture.Height;
                }
                else
                {
                    iw = W;
                    ih = H;
                }
            }
            else
            {
                // No picture size is defined for other graphics.
                return;
            }
            if (iw <= 0f || ih <= 0f) return;
            RectTransform rt = image.RectTransform;
            float w1 = H * (iw / ih);
            rt.SizeDelta = w1 >= W ? new Vector2(w1, H) : new Vector2(W, W * (ih / iw));
            if (OnlyCheckWidth) rt.SizeDelta = new Vector2(W, W * (ih / iw));
        }
    }
}
