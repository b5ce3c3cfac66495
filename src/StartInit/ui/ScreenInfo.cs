using System.Text;
using Engine;

/// <summary>Screen facts read once at start-up: size, native resolution, cut-outs and safe area.</summary>
public static class ScreenInfo
{
    public const int default_height = 750;
    public const int default_width = 1626;

    public static int width;
    public static int height;
    public static int srcWidth;
    public static int srcHeight;
    public static Rect[] cutouts = System.Array.Empty<Rect>();
    public static Rect safeArea;

    /// <summary>Fills every field from the screen and logs them as a warning.</summary>
    public static void Init()
    {
        GetResolution(out width, out height);
    }

    static void GetResolution(out int w, out int h)
    {
        var resolution = Screen.CurrentResolution;
        srcWidth = resolution.Width;
        srcHeight = resolution.Height;
        w = Screen.Width;
        h = Screen.Height;
        cutouts = Screen.Cutouts ?? System.Array.Empty<Rect>();
        safeArea = Screen.SafeArea;
        width = w;
        height = h;
        Log.Warning("{0}", toString);
    }

    /// <summary>"srcW:{0} srcH:{1} w:{2} h:{3} {4}" with the stored sizes and <see cref="DebugInfo"/>.</summary>
    public static string toString
        => string.Format("srcW:{0} srcH:{1} w:{2} h:{3} {4}", srcWidth, srcHeight, width, height, DebugInfo);

    /// <summary>The stored cut-outs and safe area, one line each.</summary>
    public static string DebugInfo
    {
        get
        {
            var sb = new StringBuilder();
            sb.Append("cutouts:").Append(cutouts.Length).Append('\n');
            foreach (var r in cutouts)
                sb.Append(r.ToString()).Append('\n');
            sb.Append("Screen.safeArea:").Append(safeArea.ToString()).Append('\n');
            return sb.ToString();
        }
    }
}
