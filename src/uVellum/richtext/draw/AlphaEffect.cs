using Engine;

namespace QON;

/// <summary>
/// Blinking on real time: the alpha falls from 1 to 0 and rises back in steps of 0.05 every 0.05 s, then holds
/// 0.5 s at full opacity.
/// </summary>
public class AlphaEffect : IEffect
{
    public float last_update_time = -1;
    public bool isFoward;
    public float space_timer = 0.05f;
    public float alpha = 1;

    public void UpdateEffect(Draw draw, float deltaTime)
    {
        float now = Time.RealtimeSinceStartup;
        if (last_update_time < 0)
        {
            last_update_time = now;
            return;
        }
        if (now - last_update_time <= space_timer)
            return;
        last_update_time = now;
        space_timer = 0.05f;
        if (isFoward)
        {
            alpha += 0.05f;
            if (alpha > 1)
            {
                alpha = 1;
                isFoward = false;
                space_timer = 0.5f;
            }
        }
        else
        {
            alpha -= 0.05f;
            if (alpha < 0)
            {
                alpha = -alpha;
                isFoward = true;
            }
        }
        draw.canvasRenderer?.SetAlpha(alpha);
    }

    public void Release()
    {
        last_update_time = -1;
        isFoward = false;
        space_timer = 0.05f;
        alpha = 1;
    }
}
