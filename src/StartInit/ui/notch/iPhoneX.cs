using Engine;
using XTools;

/// <summary>
/// Adapts a UI panel to a display cut-out: on a device with one, insets the panel by <see cref="size"/> and
/// stretches its full-screen backgrounds (children with a graphic or an <see cref="XBG"/>) back out 5 units past
/// each inset edge; on a device without one it removes itself. On the desktop a cut-out comes from
/// <see cref="Screen.Simulate"/>.
/// </summary>
public class iPhoneX : Behaviour
{
    [Serializable]
    public class SideSize
    {
        public float left = 55f;
        public float right = 55f;
        public float top;
        public float bottom;
    }

    public enum Side
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    public RectTransform panelRoot;
    public SideSize size;
    public static Vector2 offsetMin;
    public static Vector2 offsetMax;
    public static int isPhoneXValue = -1;

    /// <summary>Whether the display has a cut-out; evaluated once per process.</summary>
    public static bool isPhoneX
    {
        get
        {
            if (isPhoneXValue == -1) CheckIsPhoneX();
            return isPhoneXValue == 1;
        }
    }

    public static bool isLeftPhoneX => (int)Screen.Orientation == 3;

    private static void CheckIsPhoneX() => isPhoneXValue = Screen.Cutouts is { Length: > 0 } ? 1 : 0;

    protected override void OnCreated()
    {
        panelRoot = Transform as RectTransform;
        if (!isPhoneX)
        {
            UITools.Destroy(this);
            return;
        }
        size ??= new SideSize();
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnFirstRun() => CheckFullScreenBg();

    public void Refresh()
    {
        size ??= new SideSize();
        Set(panelRoot, isPhoneX ? size : null);
    }

    private static void Set(RectTransform panel, SideSize sides)
    {
        if (!panel) return;
        offsetMin = sides == null ? Vector2.Zero : new Vector2(sides.left, sides.bottom);
        offsetMax = sides == null ? Vector2.Zero : new Vector2(-sides.right, -sides.top);
        panel.OffsetMin = offsetMin;
        panel.OffsetMax = offsetMax;
    }

    /// <summary>Makes <paramref name="rt"/> reach 5 units past each inset edge of the panel.</summary>
    public void SetFullScreen(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.OffsetMin = new Vector2(min.x - size.left - 5f, min.y - size.bottom - 5f);
        rt.OffsetMax = new Vector2(max.x + size.right + 5f, max.y + size.top + 5f);
    }

    private static bool isFullScreen(RectTransform rt)
    {
        offsetMin = rt.OffsetMin;
        offsetMax = rt.OffsetMax;
        return rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One
            && offsetMin.x <= 0f && offsetMin.y <= 0f && offsetMax.x >= 0f && offsetMax.y >= 0f;
    }

    private void CheckFullScreenBg() => CheckFullScreenBg(panelRoot, this);

    private static void CheckFullScreenBg(RectTransform root, iPhoneX owner)
    {
        if (!root) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i) is not RectTransform child || !isFullScreen(child)) continue;
            var go = child.SceneObject;
            if (go.GetComponent<Graphic>() != null || go.GetComponent<XBG>() != null)
            {
                var fitter = go.GetComponent<AspectRatioFitter>();
                if (fitter != null)
                {
                    EngineObject.DestroyImmediate(fitter);
                    go.GetOrAddComponent<AspectFullScreen>();
                }
                else
                {
                    owner.SetFullScreen(child, offsetMin, offsetMax);
                }
            }
            else
            {
                CheckFullScreenBg(child, owner);
            }
        }
    }

    public static string DebugInfo
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            var cutouts = Screen.Cutouts ?? System.Array.Empty<Rect>();
            sb.Append("cutouts:").Append(cutouts.Length).Append('\n');
            foreach (var r in cutouts) sb.Append(r.ToString()).Append('\n');
            sb.Append("Screen.safeArea:").Append(Screen.SafeArea.ToString()).Append('\n');
            sb.Append("isPhoneXValue:").Append(isPhoneXValue).Append('\n');
            return sb.ToString();
        }
    }
}
