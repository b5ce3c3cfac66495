/*
 * Moves a draw's rectangle along the straight line between two corners, using a ping-pong tween
 * for the position. UpdateEffect steps the tweener, which calls back into UpdateOffset; current
 * carries the draw to that callback and is set just for the length of the step.
 */
using Engine;

namespace QON;

/// <summary>Wobbling: the draw glides between two corners and back, one second each way, eased.</summary>
public class OffsetEffect : IEffect
{
    public Vector2 offset;
    public float xMin = -5;
    public float yMin = -5;
    public float xMax = 5;
    public float yMax = 5;
    public Tweener tweener;
    public Draw current;

    public void UpdateEffect(Draw draw, float deltaTime)
    {
        if (tweener == null)
        {
            tweener = new Tweener();
            ResetTweener();
            tweener.OnUpdate = UpdateOffset;
        }
        current = draw;
        tweener.Update(deltaTime);
        current = null;
    }

    private void ResetTweener()
    {
        tweener.method = Tweener.Method.EaseInOut;
        tweener.style = Tweener.Style.PingPong;
        tweener.duration = 1;
    }

    public void UpdateOffset(float value, bool finished)
    {
        value = Math.Clamp(value, 0, 1);
        // With the default corners a value of 0.75 gives (2.5, 2.5).
        offset = new Vector2(xMin + (xMax - xMin) * value, yMin + (yMax - yMin) * value);
        if (current != null)
            Tools.UpdateRect(current.rectTransform, offset);
    }

    public void Release()
    {
        xMin = yMin = -5;
        xMax = yMax = 5;
        offset = Vector2.Zero;
        // The tweener keeps its factor and direction, so the motion resumes where it stood.
        if (tweener != null)
            ResetTweener();
    }
}
