/*
 * Turns its object by writing LocalRotation at each step of the base tween. Begin takes the
 * current rotation as start and the given one as end, both kept as Euler angles, and a duration of
 * 0 or less shows the end at once.
 */
using Engine;

namespace UI;

/// <summary>
/// Tweens the local rotation between two sets of Euler angles: angle by angle (clamped), or by spherical
/// interpolation of the two rotations when <see cref="quaternionLerp"/> is set.
/// </summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    [NonSerialized] private Transform mTrans;

    public Transform cachedTransform
    {
        get
        {
            if (mTrans == null) mTrans = Transform;
            return mTrans;
        }
    }

    public Quaternion value
    {
        get => cachedTransform.LocalRotation;
        set => cachedTransform.LocalRotation = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Angle by angle, 350 to 10 degrees runs down through 180 at factor 0.5. The clamped Lerp
        // also stops a curve that overshoots 1 from turning past the end.
        value = quaternionLerp
            ? Quaternion.Slerp(Quaternion.Euler(from), Quaternion.Euler(to), factor)
            : Quaternion.Euler(new Vector3(Mathf.Lerp(from.x, to.x, factor), Mathf.Lerp(from.y, to.y, factor), Mathf.Lerp(from.z, to.z, factor)));
    }

    public static TweenRotation Begin(SceneObject go, float duration, Quaternion rot)
    {
        TweenRotation comp = Begin<TweenRotation>(go, duration);
        if (comp == null) return null;
        comp.from = comp.value.EulerAngles;
        comp.to = rot.EulerAngles;
        if (duration <= 0f)
        {
            // Sampling at 1 writes the end rotation now; disabling then prevents further steps,
            // and onFinished is not raised.
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value.EulerAngles;

    public override void SetEndToCurrentValue() => to = value.EulerAngles;

    public void SetCurrentValueToStart() => value = Quaternion.Euler(from);

    public void SetCurrentValueToEnd() => value = Quaternion.Euler(to);
}
