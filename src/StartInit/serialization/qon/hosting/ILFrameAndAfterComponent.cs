namespace qon;

/// <summary>An <see cref="ILComponent"/> with both a per-frame and an after-frame callback.</summary>
public class ILFrameAndAfterComponent : ILComponent
{
    public Action onFrame;
    public Action onAfterFrame;

    protected override void OnUpdate() => onFrame?.Invoke();

    protected override void OnLateUpdate() => onAfterFrame?.Invoke();
}
