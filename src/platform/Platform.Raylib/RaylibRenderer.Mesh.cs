using Engine;
using Raylib_cs;
using EngineTexture2D = Engine.Texture2D;

namespace Platform.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    // Raylib starts a new draw with its default texture when the primitive mode changes, so triangles go in
    // quad mode like its own shapes: each triangle as a quad whose last corner repeats the third.
    private const int Quads = 0x0007;

    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, in MeshDrawState state)
    {
        if (!_inFrame || vertices.Length == 0 || indices.Length < 3)
            return;
        uint textureId = Rlgl.GetTextureIdDefault();
        if (state.Texture is EngineTexture2D t2d && !t2d.IsDestroyed && Upload(t2d) is { } gpu)
            textureId = gpu.Native.Id;
        BeginMeshState(state);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            // Keep the batch from splitting a triangle.
            Rlgl.CheckRenderBatchLimit(4);
            for (int k = 0; k < 4; k++)
            {
                int at = indices[i + Math.Min(k, 2)];
                if ((uint)at >= (uint)vertices.Length)
                    at = 0;
                ref readonly UIVertex v = ref vertices[at];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                // Texture rows are uploaded bottom row first, so v is the GL t coordinate as it stands.
                Rlgl.TexCoord2f(v.uv0.x, v.uv0.y);
                Rlgl.Vertex2f(v.position.x, _frameHeight - v.position.y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        EndMeshState(state);
    }
}
