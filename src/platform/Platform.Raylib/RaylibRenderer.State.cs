/*
 * Sets up and undoes the GL state around a mesh draw: scissor, stencil test and colour mask.
 * BeginMeshState intersects the mesh's own clip with the top of the renderer's clip stack, and
 * EndMeshState hands the scissor back to that stack. Both branch on the same MeshDrawState, so the
 * pair needs equal values and an unchanged stack in between.
 */
using Engine;
using Raylib_cs;

namespace Platform.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// BeginFrame resets this, so only the first mesh of a frame that uses the stencil clears it
    /// and later ones build on its counts.
    /// </summary>
    private bool _stencilCleared;

    /// <summary>Clip as a scissor (engine y up, so GL's bottom-left origin needs no flip) and the stencil use.</summary>
    private void BeginMeshState(in MeshDrawState state)
    {
        bool clipped = state.HasClip || _clips.Count > 0;
        if (clipped)
        {
            Rect clip = state.HasClip ? (_clips.Count > 0 ? Intersect(_clips[^1], state.Clip) : state.Clip) : _clips[^1];
            // Edges round outwards to keep partly covered pixels: x 10.4 with width 5.2 spans 10
            // to 16, so w is 6.
            int x = (int)MathF.Floor(clip.x), y = (int)MathF.Floor(clip.y);
            int w = Math.Max(0, (int)MathF.Ceiling(clip.x + clip.width) - x), h = Math.Max(0, (int)MathF.Ceiling(clip.y + clip.height) - y);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        if (state.Stencil != StencilMode.Off)
        {
            if (!_stencilCleared)
            {
                GlStencil.ClearStencil(0);
                // A GL clear obeys the stencil write mask, so all eight bits are opened first.
                GlStencil.StencilMask(0xFF);
                GlStencil.Clear(GlStencil.StencilBufferBit);
                _stencilCleared = true;
            }
            GlStencil.Enable(GlStencil.StencilTest);
            GlStencil.StencilMask(0xFF);
            switch (state.Stencil)
            {
                case StencilMode.Test:
                    GlStencil.StencilFunc(GlStencil.Equal, state.StencilRef, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Keep);
                    break;
                case StencilMode.Write:
                    // Raises the enclosing level by one: ref 2 turns 1 into 2, and an overlapping
                    // triangle then fails the test instead of counting twice.
                    GlStencil.StencilFunc(GlStencil.Equal, state.StencilRef - 1, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Incr);
                    break;
                case StencilMode.Erase:
                    GlStencil.StencilFunc(GlStencil.Equal, state.StencilRef, 0xFF);
                    GlStencil.StencilOp(GlStencil.Keep, GlStencil.Keep, GlStencil.Decr);
                    break;
            }
        }
        if (!state.ColorWrite)
            GlStencil.ColorMask(0, 0, 0, 0);
    }

    private void EndMeshState(in MeshDrawState state)
    {
        if (!state.ColorWrite)
            GlStencil.ColorMask(1, 1, 1, 1);
        if (state.Stencil != StencilMode.Off)
            GlStencil.Disable(GlStencil.StencilTest);
        if (state.HasClip || _clips.Count > 0)
        {
            if (_clips.Count > 0)
                ApplyClip(_clips[^1]);
            else
                Rlgl.DisableScissorTest();
        }
    }
}
