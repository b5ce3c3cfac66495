using Engine;
using Engine.EventSystems;

namespace Kp.UI
{
    /// <summary>
    /// The framework's raycaster of a canvas: hits the graphics of its canvas under the pointer that are raycast
    /// targets, active and enabled, inside their rectangle and not hidden by a stencil, clipping or soft mask above
    /// them (<see cref="UITools.IsMask"/>); reports them top-most first. Graphics turned away from the eye and, seen
    /// through a camera, those behind it are never hit. A canvas below with a raycaster of its own is left to it.
    /// Main thread only; a raycast must not start another.
    /// </summary>
    public class GraphicRaycaster : BaseRaycaster
    {
        [NonSerialized] private Canvas mCanvas;

        private static readonly List<Graphic> m_RaycastResults = new();
        private static readonly List<(Graphic graphic, int depth)> s_SortedGraphics = new();
        private static readonly IComparer<(Graphic graphic, int depth)> s_byDepth =
            Comparer<(Graphic graphic, int depth)>.Create((a, b) => b.depth.CompareTo(a.depth));
        private static readonly List<int> s_depths = new();

        public Canvas canvas => mCanvas ? mCanvas : mCanvas = GetComponent<Canvas>();

        protected override void OnCreated() => mCanvas = GetComponent<Canvas>();

        /// <summary>The camera a world-space canvas is seen through (its own, else the main camera); none for the
        /// screen-space canvases, which this engine draws as screen overlays.</summary>
        public override Camera EventCamera
        {
            get
            {
                var c = canvas;
                if (c == null || c.RenderMode != RenderMode.WorldSpace) return null;
                return c.WorldCamera ? c.WorldCamera : Camera.Main;
            }
        }

        public override int SortOrderPriority
            => canvas is { RenderMode: RenderMode.ScreenSpaceOverlay } c ? c.SortingOrder : base.SortOrderPriority;

        public override int RenderOrderPriority
        {
            get
            {
                var c = canvas;
                if (c == null || c.RenderMode != RenderMode.ScreenSpaceOverlay) return base.RenderOrderPriority;
                int i = c.RenderOrder;
                return i < 0 ? base.RenderOrderPriority : i;
            }
        }

        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            var c = canvas;
            if (c == null || !c.IsActiveAndEnabled) return;
            var camera = EventCamera;
            // A world-space canvas with no camera to see it through is not drawn, so not hit.
            if (camera == null && c.RenderMode == RenderMode.WorldSpace) return;
            Vector2 p = eventData.Position;
            float width = camera ? camera.PixelWidth : Screen.Width, height = camera ? camera.PixelHeight : Screen.Height;
            if (p.x < 0f || p.y < 0f || p.x > width || p.y > height) return;
            Ray ray = camera ? camera.ScreenPointToRay(new Vector3(p.x, p.y, 0f)) : default;

            m_RaycastResults.Clear();
            s_depths.Clear();
            try
            {
                Raycast(c, camera, p, m_RaycastResults);
                if (m_RaycastResults.Count == 0) return;
                Vector3 eyeForward = camera ? camera.Transform.Rotation * Vector3.Forward : Vector3.Forward;
                for (int i = 0; i < m_RaycastResults.Count; i++)
                {
                    var g = m_RaycastResults[i];
                    Vector3 forward = g.RectTransform.Rotation * Vector3.Forward;
                    if (Vector3.Dot(eyeForward, forward) <= 0f) continue;
                    float distance = 0f;
                    if (camera)
                    {
                        Vector3 n = g.Transform.Forward;
                        float denom = Vector3.Dot(n, ray.direction);
                        if (MathF.Abs(denom) < 1e-6f) continue;
                        distance = Vector3.Dot(n, g.Transform.Position - ray.origin) / denom;
                        if (distance < 0f) continue;
                    }
                    resultAppendList.Add(new RaycastResult
                    {
                        SceneObject = g.SceneObject,
                        Module = this,
                        Distance = distance,
                        Index = resultAppendList.Count,
                        Depth = s_depths[i],
                        SortingLayer = 0,
                        SortingOrder = c.SortingOrder,
                        ScreenPosition = p,
                    });
                }
            }
            finally
            {
                m_RaycastResults.Clear();
                s_depths.Clear();
            }
        }

        /// <summary>
        /// Appends the graphics of <paramref name="canvas"/> under <paramref name="pointerPosition"/> that pass the
        /// mask hit test, highest depth (drawn last) first. A graphic's depth is its place in the canvas's drawing
        /// walk, known before it was first drawn.
        /// </summary>
        public static void Raycast(Canvas canvas, Camera eventCamera, Vector2 pointerPosition, List<Graphic> results)
        {
            int first = s_SortedGraphics.Count;
            try
            {
                int depth = 0;
                Collect(canvas.SceneObject, canvas, eventCamera, pointerPosition, ref depth);
                s_SortedGraphics.Sort(first, s_SortedGraphics.Count - first, s_byDepth);
                for (int i = first; i < s_SortedGraphics.Count; i++)
                {
                    results.Add(s_SortedGraphics[i].graphic);
                    if (ReferenceEquals(results, m_RaycastResults)) s_depths.Add(s_SortedGraphics[i].depth);
                }
            }
            finally
            {
                s_SortedGraphics.RemoveRange(first, s_SortedGraphics.Count - first);
            }
        }

        private static void Collect(SceneObject so, Canvas canvas, Camera camera, Vector2 p, ref int depth)
        {
            if (!so.ActiveInHierarchy) return;
            if (so != canvas.SceneObject && so.GetComponent<Canvas>() != null && so.GetComponent<BaseRaycaster>() is { IsActiveAndEnabled: true })
                return;
            var graphic = so.GetComponent<Graphic>();
            if (graphic != null && graphic.IsActiveAndEnabled)
            {
                int d = depth++;
                // Seen through a camera the rectangle test is along the ray; on the screen the graphic's own test
                // (its rectangle, filters and canvas groups) applies.
                if (graphic.RaycastTarget && UITools.Contains(graphic.RectTransform, p, camera) && (camera || graphic.Raycast(p, camera))
                    && UITools.IsMask(camera, graphic, p))
                    s_SortedGraphics.Add((graphic, d));
            }
            var t = so.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                Collect(t.GetChild(i).SceneObject, canvas, camera, p, ref depth);
        }
    }
}
