using Engine;

namespace UI;

/// <summary>A uniform local scale applied after the updates whenever <see cref="scale"/> changed (when <see cref="isUpdate"/>).</summary>
public class LocalScale : Behaviour
{
    public float scale = 1f;
    public bool isUpdate = true;
    private float last_scale = -1f;

    protected override void OnLateUpdate()
    {
        if (scale == last_scale) return;
        last_scale = scale;
        if (isUpdate) Transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
