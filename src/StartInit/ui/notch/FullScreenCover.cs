/*
 * Recomputes the graphic's rectangle on every update, so it follows changes of picture, canvas
 * scale and screen size. Each pass reads the picture size, converts the screen to canvas units,
 * then either stretches to the parent or sets a centred fixed size. Without a graphic the
 * component disables itself.
 */
using Engine;

/// <summary>
/// Keeps a background graphic covering the screen at its picture's aspect ratio, centred, cropping the longer
/// side; a picture of the screen's ratio fills its parent instead.
/// </summary>
public class AspectFullScreen : Behaviour
{
    public Graphic graphic;

    protected override void OnFirstRun()
    {
        if (graphic == null) graphic = GetComponent<Graphic>();
        if (graphic == null) Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (graphic == null)
        {
            Enabled = false;
            return;
        }
        var texture = graphic.MainTexture;
        if (texture == null) return;
        float w0 = texture.Width, h0 = texture.Height;
        if (graphic is Image { Sprite: { } sprite })
        {
            w0 = (int)sprite.Rect.width;
            h0 = (int)sprite.Rect.height;
        }
        if (w0 <= 0f || h0 <= 0f) return;
        var canvas = graphic.Canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        float W = (int)(1f / scale * Screen.Width), H = (int)(1f / scale * Screen.Height);
        if (H <= 0f) return;
        var rt = graphic.RectTransform;
        if (MathF.Abs(W / H - w0 / h0) <= 0.01f)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
            return;
        }
        // Height is matched first. On a 1000 × 1000 screen, a 1000 × 500 picture gives w1 = 2000
        // and keeps height 1000; a 500 × 1000 picture gives w1 = 500, too narrow, so it becomes
        // 1000 × 2000.
        float w1 = (int)(w0 / h0 * H), width, height;
        if (w1 < W)
        {
            width = W;
            height = (int)(h0 / w0 * W);
        }
        else
        {
            width = w1;
            height = H;
        }
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        // Set before the size, because the two calls below work from the current anchors.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }
}
