/*
 * Carries a camera's clear flags into a state entry and back, as the enum's integer value; Set
 * writes at once, since this base does no blending.
 */
using Engine;

namespace Kp.UI.State;

/// <summary>Sets a camera's clear flags (<see cref="ElementStateData.intValue"/>).</summary>
public class CameraFlagsElement : TTTEA<Camera>
{
    public override void Init(StateRoot self, Element element, ElementStateData sd)
    {
        var camera = TargetOf(element);
        // Without a camera the entry keeps the number it already had.
        if (camera != null) sd.intValue = (int)camera.ClearFlags;
    }

    public override void Set(StateRoot self, Element element, int index)
    {
        if (TryGet(element, index, out var camera, out var sd))
            camera.ClearFlags = (CameraClearFlags)sd.intValue;
    }
}
