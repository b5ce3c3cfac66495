namespace qon;

/// <summary>An <see cref="ILComponent"/> that calls <see cref="onAfterFrame"/> each frame after all per-frame updates.</summary>
public class ILAfterFrameComponent : ILComponent
{
    public Action onAfterFrame;

    protected override void OnLateUpdate() => onAfterFrame?.Invoke();
}
