using Engine;

namespace XTools;

/// <summary>Static helpers: direction angles in degrees, clockwise from +y, so (0, 1) is 0 and (1, 0) is 90 (this file).</summary>
public static partial class Utility
{
    private const float RadToDeg = 57.29578f;

    /// <summary>The angle of a unit vector.</summary>
    public static float Angle(Vector2 dir)
    {
        if (dir.x >= 0f)
        {
            float a = MathF.Acos(dir.x) * RadToDeg;
            return dir.y >= 0f ? 90f - a : 90f + a;
        }
        float b = MathF.Acos(-dir.x) * RadToDeg;
        return dir.y >= 0f ? 270f + b : 270f - b;
    }

    /// <summary>The unit vector of an angle.</summary>
    public static Vector2 ToDir(float angle)
    {
        float r = (angle - 90f) * -0.017453292f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary><paramref name="dir"/> turned clockwise by <paramref name="angle"/>.</summary>
    public static Vector2 ToDir(Vector2 dir, float angle) => ToDir(Angle(dir) + angle);

    /// <summary>The angle brought into [0, 360] in constant time: a positive angle lands in (0, 360] (so 360 and
    /// 720 give 360), a negative one in [0, 360); an infinite or NaN angle is answered as it is.</summary>
    public static float CheckAngle(float value)
    {
        if (!float.IsFinite(value))
            return value;
        if (value > 360f)
        {
            float r = value % 360f;
            return r == 0f ? 360f : r;
        }
        if (value < 0f)
        {
            float r = value % 360f;
            if (r == 0f) return 0f;
            // A remainder too small to tell from 0 next to 360 rounds the sum up to 360: that is the angle 0.
            float a = r + 360f;
            return a < 360f ? a : 0f;
        }
        return value;
    }
}
