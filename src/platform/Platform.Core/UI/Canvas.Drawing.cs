/*
 * Turns the object trees of the enabled root canvases into batched meshes in screen coordinates
 * and hands them to the renderer. DrawAll sets up the static pass state and calls Walk for a root;
 * Walk recurses, carrying matrix, rect, alpha, clip and stencil level down to the children.
 * EmitRenderer culls a mesh, or appends its transformed vertices and shifted indices to the shared
 * batch, calling Flush first when the draw state differs. Batch, renderer and projector are
 * static, so a pass must not start inside another, and DrawAll must flush before it moves to the
 * next canvas.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

public partial class Canvas
{
    /// <summary>
    /// Vertices waiting to be drawn, already in screen coordinates with tint and alpha applied. The
    /// list keeps its capacity between flushes.
    /// </summary>
    private static readonly List<UIVertex> s_batchVerts = new();
    private static readonly List<int> s_batchIndices = new();
    /// <summary>
    /// Belongs to the vertices now in the batch; it has no meaning while s_batchVerts is empty.
    /// </summary>
    private static MeshDrawState s_batchState;
    private static IRenderer? s_renderer;
    /// <summary>
    /// Null stands for a screen canvas, whose world units are already pixels; ToScreen and the fast
    /// path in EmitRenderer both rely on that.
    /// </summary>
    private static Camera? s_projector;
    /// <summary>
    /// Next depth number, counting on across canvases within a pass. It doubles as the count of
    /// emitted meshes.
    /// </summary>
    private static int s_depth;

    /// <summary>Batched draws issued by the last frame's draw pass.</summary>
    public static int DrawCallsLastFrame { get; private set; }

    /// <summary>Graphics drawn by the last frame's draw pass.</summary>
    public static int GraphicsDrawnLastFrame { get; private set; }

    /// <summary>
    /// Counted apart from the public property, which keeps the previous frame's figure until the
    /// pass has finished.
    /// </summary>
    private static int s_drawCalls;

    /// <summary>The draw pass: every root canvas, in order.</summary>
    internal static void DrawAll(IRenderer renderer)
    {
        SortCanvases();
        s_renderer = renderer;
        s_depth = 0;
        s_drawCalls = 0;
        try
        {
            for (int i = 0; i < s_canvases.Count; i++)
            {
                Canvas c = s_canvases[i];
                if (!c.IsRootCanvas) continue;
                // A world-space canvas keeps its placement and is seen through its camera.
                s_projector = c.RenderMode == RenderMode.WorldSpace ? (c.WorldCamera is { } wc && wc ? wc : Camera.Main) : null;
                // Without this skip, the null projector would make the world-space canvas draw as
                // if its units were pixels.
                if (c.RenderMode == RenderMode.WorldSpace && s_projector is null) continue;
                if (s_projector is null) c.FitScreen();
                Transform? parent = c.Transform.Parent;
                // Walk composes from the parent down, so the root needs its parent's matrix and
                // rect. A parentless root starts from a zero rect: at 1920x1080 and scale 2 its
                // size is 960x540, its rect starts at x -480 and its position is 960, so its left
                // edge lands at 960 - 480 * 2 = 0.
                Walk(c.SceneObject, parent?.LocalToWorldMatrix ?? Matrix4x4.Identity, parent is RectTransform prt ? prt.Rect : Rect.Zero, 1f, false, default, 0);
                Flush();
            }
        }
        finally
        {
            // Runs also when something throws, so leftover vertices and references to the renderer
            // or camera do not reach the next pass.
            s_batchVerts.Clear();
            s_batchIndices.Clear();
            s_renderer = null;
            s_projector = null;
        }
        DrawCallsLastFrame = s_drawCalls;
        GraphicsDrawnLastFrame = s_depth;
    }

    /// <summary>
    /// Draws one object, then its children, then erases its mask if it had one. The clip and
    /// stencil passed in apply to the object's own graphics; what its own masks add applies to its
    /// children. The group alpha applies to both.
    /// </summary>
    private static void Walk(SceneObject so, in Matrix4x4 parentWorld, Rect parentRect, float alpha, bool hasClip, Rect clip, int stencil)
    {
        if (!so.ActiveInHierarchy) return;
        // World matrix and rect top-down, so each object costs one step instead of a walk to the root.
        Transform tr = so._transform;
        Rect rect;
        Vector3 localPos;
        if (tr is RectTransform rt)
        {
            Vector2 aMin = rt.AnchorMin, aMax = rt.AnchorMax, pivot = rt.Pivot;
            // Size is the anchor span of the parent plus SizeDelta. With a parent 100 wide
            // starting at -50, anchors 0 to 1, SizeDelta -20 and pivot 0.5, the width is 80, the
            // rect starts at -40 and the pivot sits at -50 + 100 * 0.5 = 0.
            Vector2 size = Vector2.Scale(parentRect.Size, aMax - aMin) + rt.SizeDelta;
            rect = new Rect(-pivot.x * size.x, -pivot.y * size.y, size.x, size.y);
            Vector2 anchor = new(Mathf.LerpUnclamped(aMin.x, aMax.x, pivot.x), Mathf.LerpUnclamped(aMin.y, aMax.y, pivot.y));
            Vector2 p = parentRect.Position + Vector2.Scale(parentRect.Size, anchor) + rt.AnchoredPosition;
            localPos = new Vector3(p.x, p.y, tr._localPosition.z);
        }
        else
        {
            // Rect transforms below a plain transform get this zero rect as parent, so their
            // anchors add nothing and only SizeDelta and AnchoredPosition count.
            rect = Rect.Zero;
            localPos = tr._localPosition;
        }
        Quaternion q = tr._localRotation;
        // Exact comparison on purpose: any other quaternion, even a nearly unrotated one, takes
        // the full product, which gives the right result for all rotations.
        Matrix4x4 world = q.x == 0f && q.y == 0f && q.z == 0f && q.w == 1f
            ? TranslateScale(parentWorld, localPos, tr._localScale)
            : parentWorld * Matrix4x4.TRS(localPos, tr._localRotation, tr._localScale);
        var comps = so._components;
        Mask? mask = null;
        Rect childClip = clip;
        bool childHasClip = hasClip;
        bool hasGraphic = false;
        CanvasRenderer? bare = null;
        // Group alpha, clip and mask are gathered from all components before anything is drawn, so
        // a CanvasGroup listed after a graphic still fades it.
        for (int i = 0; i < comps.Count; i++)
        {
            Component comp = comps[i];
            switch (comp.CanvasRole & CanvasRole.Kind)
            {
                case CanvasRole.Graphic:
                    // Set even for a disabled graphic, which therefore also keeps the bare
                    // renderer branch below from drawing this object's mesh.
                    hasGraphic = true;
                    break;
                case CanvasRole.CanvasRenderer:
                    // Unsafe.As checks nothing: a component may report this role only if it really
                    // is a CanvasRenderer. The Graphic cast below depends on the same rule.
                    bare = Unsafe.As<CanvasRenderer>(comp);
                    break;
                case CanvasRole.CanvasGroup when comp is CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = (group.IgnoreParentGroups ? 1f : alpha) * Mathf.Clamp01(group.Alpha);
                    break;
                case CanvasRole.RectMask2D when comp is RectMask2D { IsActiveAndEnabled: true } rm:
                    Rect r = ScreenBounds(rm.LocalClipRect, world);
                    // Nested rect masks can only narrow the clip. It goes into childClip, so the
                    // mask does not clip graphics on its own object.
                    childClip = childHasClip ? Intersect(childClip, r) : r;
                    childHasClip = true;
                    break;
                case CanvasRole.Mask when comp is Mask { IsActiveAndEnabled: true } m && m.MaskEnabled():
                    mask = m;
                    break;
            }
        }
        Graphic? maskGraphic = mask?.Graphic;
        if (hasGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if ((comps[i].CanvasRole & CanvasRole.Graphic) == 0) continue;
                Graphic g = Unsafe.As<Graphic>(comps[i]);
                if (!g.IsActiveAndEnabled) continue;
                try
                {
                    // Must come before Emit, which reads the vertices and indices from the
                    // graphic's renderer.
                    g.PrepareForDraw(rect);
                    // A mask's graphic is written one level above the current one: under no mask
                    // it uses reference 1, its children test against 1, and a mask among them
                    // writes 2. ShowMaskGraphic decides only whether its colour appears too.
                    if (ReferenceEquals(g, maskGraphic))
                        Emit(g, world, alpha, hasClip, clip, StencilMode.Write, stencil + 1, mask!.ShowMaskGraphic, true);
                    else if (g.IgnoresMasks)
                        Emit(g, world, alpha, false, default, StencilMode.Off, 0, true, false);
                    else
                        Emit(g, world, alpha, hasClip, clip, stencil > 0 ? StencilMode.Test : StencilMode.Off, stencil, true, false);
                }
                catch (Exception e)
                {
                    // Caught per graphic, so one that throws does not stop its siblings, its
                    // children or the rest of the canvas.
                    EngineLog.Exception(e);
                }
            }
        }
        // A canvas renderer without a graphic is filled by its owner's code (child meshes of a component).
        else if (bare is not null)
        {
            try { EmitRenderer(bare, null, world, alpha, hasClip, clip, stencil > 0 ? StencilMode.Test : StencilMode.Off, stencil, true, false); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        int childStencil = maskGraphic is not null ? stencil + 1 : stencil;
        var children = so._transform._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, world, rect, alpha, childHasClip, childClip, childStencil);
        // Emits the same mesh again with the reference it was written with. This has to follow the
        // children, which test against that level, and precede later siblings, which must not see
        // it.
        if (maskGraphic is not null)
        {
            try { Emit(maskGraphic, world, alpha, hasClip, clip, StencilMode.Erase, stencil + 1, false, true); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    // parent * TRS(position, identity, scale) without the products with the rotation's zeros, summed in the same
    // order as the full product (UiDrawBench: most UI objects are not rotated).
    private static Matrix4x4 TranslateScale(in Matrix4x4 a, Vector3 p, Vector3 s)
    {
        // Columns 0 to 2 are the parent's columns times the scale; column 3 is the parent applied
        // to the position. With m00 = 2, m03 = 100, p.x = 10, s.x = 3 and the other terms zero,
        // the result has m00 = 6 and m03 = 120.
        Matrix4x4 r;
        r.m00 = a.m00 * s.x; r.m01 = a.m01 * s.y; r.m02 = a.m02 * s.z;
        r.m03 = a.m00 * p.x + a.m01 * p.y + a.m02 * p.z + a.m03;
        r.m10 = a.m10 * s.x; r.m11 = a.m11 * s.y; r.m12 = a.m12 * s.z;
        r.m13 = a.m10 * p.x + a.m11 * p.y + a.m12 * p.z + a.m13;
        r.m20 = a.m20 * s.x; r.m21 = a.m21 * s.y; r.m22 = a.m22 * s.z;
        r.m23 = a.m20 * p.x + a.m21 * p.y + a.m22 * p.z + a.m23;
        r.m30 = a.m30 * s.x; r.m31 = a.m31 * s.y; r.m32 = a.m32 * s.z;
        r.m33 = a.m30 * p.x + a.m31 * p.y + a.m32 * p.z + a.m33;
        return r;
    }

    private static void Emit(Graphic g, in Matrix4x4 m, float alpha, bool hasClip, Rect clip, StencilMode stencil, int stencilRef, bool colorWrite, bool isMask) =>
        EmitRenderer(g.CanvasRenderer, g, m, alpha, hasClip, clip, stencil, stencilRef, colorWrite, isMask);

    private static void EmitRenderer(CanvasRenderer cr, Graphic? g, in Matrix4x4 m, float alpha, bool hasClip, Rect clip, StencilMode stencil, int stencilRef, bool colorWrite, bool isMask)
    {
        float a = alpha * cr.GetAlpha();
        // Stored before the early returns, so a renderer that is culled or has no mesh still gets
        // its current value.
        cr.InheritedAlpha = a;
        List<UIVertex> verts = cr.Vertices;
        if (cr.Cull || verts.Count == 0 || cr.Indices.Count == 0) return;
        // A mask is exempt because its shape must reach the stencil even when it is fully
        // transparent.
        if (!isMask && (a <= 0f || cr.CullTransparentMesh && a <= 0f)) return;
        // The renderer's own clip is compared with screen positions below, so ClipRect has to be
        // in screen coordinates like the inherited clip.
        if (cr.HasRectClipping)
        {
            clip = hasClip ? Intersect(clip, cr.ClipRect) : cr.ClipRect;
            hasClip = true;
        }
        if (hasClip)
        {
            // Culled when its bounds lie outside the clip: nothing is sent.
            bool outside = OutsideClip(verts, m, clip);
            // The event is raised only on a change, and the flag is stored first so that a handler
            // reads the new value.
            if (g is MaskableGraphic mg && mg.CulledByClip != outside)
            {
                mg.CulledByClip = outside;
                mg.RaiseCullStateChanged(outside);
            }
            if (outside) return;
        }
        else if (g is { CulledByClip: true } && g is MaskableGraphic mg2)
        {
            mg2.CulledByClip = false;
            mg2.RaiseCullStateChanged(false);
        }
        var state = new MeshDrawState(cr.GetTexture(), cr.GetMaterial(0), hasClip, clip, stencil, stencilRef, colorWrite);
        // A graphic that continues the batch with the very same state leaves the stored state alone (UiDrawBench:
        // the store is a block copy with two write barriers per graphic).
        if (s_batchVerts.Count == 0) s_batchState = state;
        else if (!ContinuesBatch(state, s_batchState))
        {
            if (!state.Equals(s_batchState)) Flush();
            s_batchState = state;
        }
        cr.AbsoluteDepth = s_depth++;
        int start = s_batchVerts.Count;
        Color tint = cr.GetColor();
        bool plainTint = tint.r == 1f && tint.g == 1f && tint.b == 1f && tint.a == 1f || tint == Color.White;
        // Written in place into the batch, with the common case (screen canvas, no tint, opaque) apart
        // (UiDrawBench: List.Add per vertex and a projector test per vertex cost more than the transform).
        ReadOnlySpan<UIVertex> src = CollectionsMarshal.AsSpan(verts);
        CollectionsMarshal.SetCount(s_batchVerts, start + src.Length);
        // Taken after SetCount, which may replace the list's array. Nothing may resize
        // s_batchVerts while this span is in use.
        Span<UIVertex> dst = CollectionsMarshal.AsSpan(s_batchVerts).Slice(start, src.Length);
        if (s_projector is null && plainTint && a >= 1f)
        {
            // The matrix in locals: read through the reference, it would be loaded again for every vertex.
            float m00 = m.m00, m01 = m.m01, m02 = m.m02, m03 = m.m03;
            float m10 = m.m10, m11 = m.m11, m12 = m.m12, m13 = m.m13;
            float m20 = m.m20, m21 = m.m21, m22 = m.m22, m23 = m.m23;
            for (int i = 0; i < src.Length; i++)
            {
                // The position read from the source, not back from the copy just stored (RichTextShadowBench).
                ref readonly UIVertex from = ref src[i];
                Vector3 p = from.position;
                ref UIVertex v = ref dst[i];
                v = from;
                v.position = new Vector3(m00 * p.x + m01 * p.y + m02 * p.z + m03, m10 * p.x + m11 * p.y + m12 * p.z + m13,
                    m20 * p.x + m21 * p.y + m22 * p.z + m23);
            }
        }
        else
        {
            for (int i = 0; i < src.Length; i++)
            {
                ref UIVertex v = ref dst[i];
                v = src[i];
                v.position = ToScreen(m.MultiplyPoint3x4(v.position));
                if (!plainTint) v.color = (Color32)((Color)v.color * tint);
                // Adding 0.5 before the cast rounds to nearest: 255 at alpha 0.5 gives 127.5 + 0.5
                // = 128.
                if (a < 1f) v.color.a = (byte)(v.color.a * a + 0.5f);
            }
        }
        ReadOnlySpan<int> idx = CollectionsMarshal.AsSpan(cr.Indices);
        int first = s_batchIndices.Count;
        CollectionsMarshal.SetCount(s_batchIndices, first + idx.Length);
        Span<int> outIdx = CollectionsMarshal.AsSpan(s_batchIndices).Slice(first, idx.Length);
        // A mesh's indices count from its own first vertex, so they move by the vertices already
        // in the batch: after 4 vertices, 0, 1, 2 become 4, 5, 6.
        OffsetIndices(idx, outIdx, start);
    }

    private static void OffsetIndices(ReadOnlySpan<int> from, Span<int> into, int offset)
    {
        // Shared by both loops: the vector loop takes groups of four and the scalar loop the rest,
        // so 10 indices split into 8 and 2. Without hardware support, or below four indices, the
        // scalar loop does everything.
        int i = 0;
        // 128-bit vectors: the wider ones would keep this out of the precompiled image.
        if (Vector128.IsHardwareAccelerated && from.Length >= Vector128<int>.Count)
        {
            Vector128<int> add = Vector128.Create(offset);
            for (; i <= from.Length - Vector128<int>.Count; i += Vector128<int>.Count)
                (Vector128.Create(from.Slice(i, Vector128<int>.Count)) + add).CopyTo(into.Slice(i));
        }
        for (; i < from.Length; i++) into[i] = offset + from[i];
    }

    // The same texture and material objects and equal fields: the state's own equality without its virtual Equals
    // calls for both.
    private static bool ContinuesBatch(in MeshDrawState a, in MeshDrawState b) =>
        ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Material, b.Material) && a.HasClip == b.HasClip
        && a.Clip.Equals(b.Clip) && a.Stencil == b.Stencil && a.StencilRef == b.StencilRef && a.ColorWrite == b.ColorWrite;

    private static bool OutsideClip(List<UIVertex> verts, in Matrix4x4 m, Rect clip)
    {
        // Inverted start values let the first vertex set all four bounds. The caller has already
        // turned away empty meshes.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < verts.Count; i++)
        {
            Vector3 p = ToScreen(m.MultiplyPoint3x4(verts[i].position));
            minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
            minY = MathF.Min(minY, p.y); maxY = MathF.Max(maxY, p.y);
        }
        // Merely touching an edge counts as outside: a mesh ending at x = 100 is culled by a clip
        // that starts at 100.
        return maxX <= clip.XMin || minX >= clip.XMax || maxY <= clip.YMin || minY >= clip.YMax;
    }

    /// <summary>World to screen: the identity for screen canvases, the camera's projection for world-space ones.</summary>
    private static Vector3 ToScreen(Vector3 world)
    {
        if (s_projector is null) return world;
        Vector3 p = s_projector.WorldToScreenPoint(world);
        // Depth is dropped, leaving the projected mesh flat; draw order comes from the walk alone.
        return new Vector3(p.x, p.y, 0f);
    }

    private static Rect ScreenBounds(Rect local, in Matrix4x4 m)
    {
        // All four corners are needed because rotation or projection can make any of them the
        // extreme. The result is the upright box around them: a 100x100 rect turned by 45 degrees
        // clips to about 141x141.
        Vector3 a = ToScreen(m.MultiplyPoint3x4(new Vector3(local.XMin, local.YMin, 0f)));
        Vector3 b = ToScreen(m.MultiplyPoint3x4(new Vector3(local.XMin, local.YMax, 0f)));
        Vector3 c = ToScreen(m.MultiplyPoint3x4(new Vector3(local.XMax, local.YMax, 0f)));
        Vector3 d = ToScreen(m.MultiplyPoint3x4(new Vector3(local.XMax, local.YMin, 0f)));
        return Rect.MinMaxRect(MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)), MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
    }

    private static void Flush()
    {
        if (s_batchVerts.Count == 0 || s_renderer is null) return;
        try
        {
            s_renderer.DrawMesh(CollectionsMarshal.AsSpan(s_batchVerts), CollectionsMarshal.AsSpan(s_batchIndices), s_batchState);
            s_drawCalls++;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        // Also reached after a failed draw, so that batch is dropped, not sent again with the next
        // one, and is not counted.
        s_batchVerts.Clear();
        s_batchIndices.Clear();
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        // Rects that do not overlap give an empty rect instead of a negative size: 0..10 and
        // 20..30 give x0 = 20 and x1 = 10, which becomes 20..20.
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
