/*
 * Holds where a smoothing run started and blends from there to a target. A run stores its start
 * through the setter for its value type, then calls the matching getter with the target and a
 * progress that the caller works out; the getters neither read nor advance the clock.
 * ElementStateData owns the record during the run and returns it to the pool when the run ends or
 * is cancelled, so no reference should be used after that.
 */
using Engine;
using XTools;

namespace Kp.UI.State;

/// <summary>
/// The start value and the clock of one smoothing run; pooled through <see cref="Buff{T}"/>. Each run overwrites
/// the start field it uses.
/// </summary>
public class SmoothData : IFree
{
    public int intValue;
    public float floatValue;
    public Vector3 vector3;
    /// <summary>Rotation start value, Euler angles in degrees.</summary>
    public Vector3 vectorA3;
    public Vector4 vector4;
    public Color32 color32;
    /// <summary>Seconds elapsed in the run.</summary>
    public float esc_timer;

    public SmoothData()
    {
        vector3 = Vector3.Zero;
        vectorA3 = Vector3.Zero;
        vector4 = Vector4.Zero;
    }

    /// <summary>
    /// Only the clock is reset; start values survive, so a new run must call its setter before the
    /// first getter.
    /// </summary>
    public void Free() => esc_timer = 0f;

    public void Set(float value) => floatValue = value;

    public void Set(int value) => intValue = value;

    public void Set(Vector3 value) => vector3 = value;

    public void SetV4(Vector4 value) => vector4 = value;

    /// <summary>
    /// Named apart from Set because a Vector3 argument there already means the plain vector.
    /// </summary>
    public void SetAngle(Vector3 value) => vectorA3 = value;

    public void Set(Color32 value) => color32 = value;

    /// <summary>
    /// The cast drops the fraction: from 10 to 15 at progress 0.5 gives 12.
    /// </summary>
    public int Get(int dst, float progress)
    {
        progress = Mathf.Clamp01(progress);
        return (int)(intValue + (dst - intValue) * progress);
    }

    public float Get(float dst, float progress)
    {
        progress = Mathf.Clamp01(progress);
        return floatValue + (dst - floatValue) * progress;
    }

    public Vector3 Get(Vector3 dst, float progress)
    {
        progress = Mathf.Clamp01(progress);
        return new Vector3(
            vector3.x + (dst.x - vector3.x) * progress,
            vector3.y + (dst.y - vector3.y) * progress,
            vector3.z + (dst.z - vector3.z) * progress);
    }

    public Vector4 Get(Vector4 dst, float progress)
    {
        progress = Mathf.Clamp01(progress);
        return new Vector4(
            vector4.x + (dst.x - vector4.x) * progress,
            vector4.y + (dst.y - vector4.y) * progress,
            vector4.z + (dst.z - vector4.z) * progress,
            vector4.w + (dst.w - vector4.w) * progress);
    }

    /// <summary>The normalised linear blend of the two rotations, as Euler angles.</summary>
    public Vector3 GetAngle(Vector3 dst, float progress)
    {
        // Blends whole rotations rather than single axes, so the returned angles may be written
        // differently from dst even at progress 1.
        var q = Quaternion.Lerp(Quaternion.Euler(vectorA3), Quaternion.Euler(dst), Mathf.Clamp01(progress));
        return q.EulerAngles;
    }

    public Color32 Get(Color32 dst, float progress)
    {
        progress = Mathf.Clamp01(progress);
        return new Color32(
            Blend(color32.r, dst.r, progress),
            Blend(color32.g, dst.g, progress),
            Blend(color32.b, dst.b, progress),
            Blend(color32.a, dst.a, progress));
    }

    /// <summary>
    /// The byte difference is computed as int and may be negative: 200 to 100 at 0.25 gives 175.
    /// With progress already clamped by Get, the result stays between both ends and fits a byte.
    /// </summary>
    static byte Blend(byte from, byte to, float progress) => (byte)(int)(from + (to - from) * progress);
}
