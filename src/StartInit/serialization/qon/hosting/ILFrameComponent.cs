namespace qon;

/// <summary>An <see cref="ILComponent"/> that calls <see cref="onFrame"/> every frame when the script code set it.</summary>
public class ILFrameComponent : ILComponent
{
    public Action onFrame;

    protected override void OnUpdate() => onFrame?.Invoke();
}
