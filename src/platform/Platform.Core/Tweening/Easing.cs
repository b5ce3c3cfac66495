using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The standard easing equations of <see cref="Ease"/>, over progress t in 0..1.</summary>
public static class Easing
{
    // Inlined into the tween step, where the call cost more than most curves (TweenBench).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Apply(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - (-2 * t + 2) * (-2 * t + 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4 * t * t * t;
                float u = -2 * t + 2;
                return 1 - u * u * u / 2;
            }
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}
