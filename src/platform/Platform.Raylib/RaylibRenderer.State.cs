using Engine;
using Raylib_cs;

namespace Platform.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    private void BeginMeshState(in MeshDrawState state)
    {
        if (state.HasClip)
        {
            Rect clip = _clips.Count > 0 ? Intersect(_clips[^1], state.Clip) : state.Clip;
            Rlgl.DrawRenderBatchActive();
            ApplyClip(clip);
        }
    }

    private void EndMeshState(in MeshDrawState state)
    {
        if (state.HasClip)
        {
            Rlgl.DrawRenderBatchActive();
            if (_clips.Count > 0)
                ApplyClip(_clips[^1]);
            else
                Raylib_cs.Raylib.EndScissorMode();
        }
    }
}
