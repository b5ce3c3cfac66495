/*
 * Draws the sprites seen by each enabled camera as quads in screen pixels. DrawAll orders the
 * active cameras and runs Draw on them in turn; Draw fills the background if asked, gathers
 * visible sprites through Insert, then turns them into quads with AddQuad and sends a mesh
 * whenever the draw state changes. The static lists are scratch space shared by all cameras, so
 * draws must run one after another and never nest.
 */
using System.Runtime.InteropServices;

namespace Engine;

public partial class Camera
{
    private static readonly List<Camera> s_order = new();
    private static readonly List<SpriteRenderer> s_sprites = new();
    private static readonly List<float> s_distances = new();
    private static readonly List<UIVertex> s_verts = new();
    private static readonly List<int> s_indices = new();

    /// <summary>Sprite draws the cameras issued in the last frame (after batching).</summary>
    public static int DrawCallsLastFrame { get; private set; }

    /// <summary>The scene pass: every enabled camera by depth (then enabling order).</summary>
    internal static void DrawAll(IRenderer renderer)
    {
        int calls = 0;
        s_order.Clear();
        for (int i = 0; i < s_cameras.Count; i++) if (s_cameras[i].IsActiveAndEnabled) s_order.Add(s_cameras[i]);
        // Insertion sort on a copy, so the registry keeps its enabling order. The strict
        // comparison leaves equal depths in place: depths 1, 0, 1 become 0, then the first 1, then
        // the second.
        for (int i = 1; i < s_order.Count; i++)
        {
            Camera c = s_order[i];
            int j = i - 1;
            while (j >= 0 && s_order[j].Depth > c.Depth) { s_order[j + 1] = s_order[j]; j--; }
            s_order[j + 1] = c;
        }
        for (int i = 0; i < s_order.Count; i++)
        {
            // A camera that throws is logged and adds nothing to the count, and the next still
            // draws, since Draw clears the shared lists before filling them.
            try { calls += s_order[i].Draw(renderer); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        s_order.Clear();
        DrawCallsLastFrame = calls;
    }

    private int Draw(IRenderer renderer)
    {
        if (TargetTexture is { } t && t) return 0;
        Rect px = PixelRect;
        // Clipping is needed only when the rectangle leaves part of the screen uncovered, such as
        // a camera on the left half.
        bool full = px.x <= 0f && px.y <= 0f && px.width >= Screen.Width && px.height >= Screen.Height;
        var baseState = new MeshDrawState(Texture2D.WhiteTexture, null, !full, px, StencilMode.Off, 0, true);
        int calls = 0;
        if (ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            s_verts.Clear();
            s_indices.Clear();
            AddQuad(new Vector3(px.XMin, px.YMin), new Vector3(px.XMin, px.YMax), new Vector3(px.XMax, px.YMax), new Vector3(px.XMax, px.YMin),
                new Rect(0, 0, 1, 1), new Color(BackgroundColor.r, BackgroundColor.g, BackgroundColor.b, 1f));
            renderer.DrawMesh(CollectionsMarshal.AsSpan(s_verts), CollectionsMarshal.AsSpan(s_indices), baseState);
            calls++;
        }
        // Visible sprites, by sorting order, then farthest first (stable).
        s_sprites.Clear();
        s_distances.Clear();
        var list = SpriteRenderer.EnabledRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            SpriteRenderer sr = list[i];
            if (!sr.IsActiveAndEnabled || sr.Sprite is not { } s || !s || !s.Texture) continue;
            if ((CullingMask & (1 << sr.SceneObject.Layer)) == 0) continue;
            float d = Transform.InverseTransformPoint(sr.Transform.Position).z;
            // In perspective the view's half height is proportional to distance: zero at the
            // camera and negative behind it, which would mirror the sprite. The orthographic size
            // ignores distance, so those sprites stay.
            if (!Orthographic && d <= 0f) continue;
            Insert(sr, d);
        }
        s_verts.Clear();
        s_indices.Clear();
        MeshDrawState batch = default;
        for (int i = 0; i < s_sprites.Count; i++)
        {
            SpriteRenderer sr = s_sprites[i];
            Sprite s = sr.Sprite!;
            Material mat = sr.SharedMaterial is { } m && m ? m : SpriteRenderer.DefaultSpriteMaterial;
            var state = baseState with { Texture = s.Texture, Material = mat };
            // The count test keeps the initial default state from being sent before any sprite.
            // Only neighbours merge: with one material, textures A, A, B, A take three draws.
            if (s_verts.Count > 0 && !state.Equals(batch))
            {
                renderer.DrawMesh(CollectionsMarshal.AsSpan(s_verts), CollectionsMarshal.AsSpan(s_indices), batch);
                calls++;
                s_verts.Clear();
                s_indices.Clear();
            }
            batch = state;
            Rect b = sr.LocalBounds;
            Rect uv = s.UvRect;
            // Flipping starts at the far edge with a negative size: u 0.25 with width 0.5 becomes
            // 0.75 with width -0.5.
            if (sr.FlipX) uv = new Rect(uv.x + uv.width, uv.y, -uv.width, uv.height);
            if (sr.FlipY) uv = new Rect(uv.x, uv.y + uv.height, uv.width, -uv.height);
            Matrix4x4 world = sr.Transform.LocalToWorldMatrix;
            AddQuad(WorldToScreenPoint(world.MultiplyPoint3x4(new Vector3(b.XMin, b.YMin, 0f))),
                WorldToScreenPoint(world.MultiplyPoint3x4(new Vector3(b.XMin, b.YMax, 0f))),
                WorldToScreenPoint(world.MultiplyPoint3x4(new Vector3(b.XMax, b.YMax, 0f))),
                WorldToScreenPoint(world.MultiplyPoint3x4(new Vector3(b.XMax, b.YMin, 0f))), uv, sr.Color);
        }
        // The last batch has no state change after it, so it is sent here.
        if (s_verts.Count > 0)
        {
            renderer.DrawMesh(CollectionsMarshal.AsSpan(s_verts), CollectionsMarshal.AsSpan(s_indices), batch);
            calls++;
        }
        s_verts.Clear();
        s_indices.Clear();
        s_sprites.Clear();
        return calls;
    }

    /// <summary>
    /// Keeps both lists parallel and sorted. With equal sorting orders and distances 5 and 2, a new
    /// 3 lands between them; a full tie goes after the existing entry.
    /// </summary>
    private static void Insert(SpriteRenderer sr, float distance)
    {
        int at = s_sprites.Count;
        while (at > 0 && (s_sprites[at - 1].SortingOrder > sr.SortingOrder
            || s_sprites[at - 1].SortingOrder == sr.SortingOrder && s_distances[at - 1] < distance)) at--;
        s_sprites.Insert(at, sr);
        s_distances.Insert(at, distance);
    }

    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right before any flip. Indices are
    /// offset by the vertices already present, so a second quad uses 4, 5, 6, 6, 7, 4.
    /// </summary>
    private static void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rect uv, Color color)
    {
        int start = s_verts.Count;
        Color32 c32 = color;
        // Raw edges, not XMax/YMax: a flipped rect has a negative size.
        float u0 = uv.x, u1 = uv.x + uv.width, v0 = uv.y, v1 = uv.y + uv.height;
        Add(a, new Vector2(u0, v0), c32);
        Add(b, new Vector2(u0, v1), c32);
        Add(c, new Vector2(u1, v1), c32);
        Add(d, new Vector2(u1, v0), c32);
        s_indices.Add(start); s_indices.Add(start + 1); s_indices.Add(start + 2);
        s_indices.Add(start + 2); s_indices.Add(start + 3); s_indices.Add(start);
    }

    /// <summary>
    /// Drops z because list order alone decides what covers what.
    /// </summary>
    private static void Add(Vector3 p, Vector2 uv, Color32 c)
    {
        var v = UIVertex.SimpleVert;
        v.position = new Vector3(p.x, p.y, 0f);
        v.uv0 = new Vector4(uv.x, uv.y, 0f, 0f);
        v.color = c;
        s_verts.Add(v);
    }
}
