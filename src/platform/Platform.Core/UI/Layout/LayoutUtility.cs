/*
 * Answers what minimum, preferred or flexible size a rectangle asks for by polling its components
 * at the moment of the call. The width and height getters each pick a property reader and end in
 * the GetLayoutProperty overload that reports a source, which holds the selection rule. Results
 * are not cached between calls, so an element that computes its sizes in a calculate pass must
 * have run it before they are read.
 */
namespace Engine;

/// <summary>
/// The layout sizes of a rectangle, from the <see cref="ILayoutElement"/> components on it: for each size the
/// enabled element with the highest priority that gives one (0 or more) decides, the largest among equals.
/// Preferred sizes are at least the minimum; flexible sizes default to 0.
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// Shared scratch list used like a stack: each call appends from its own start and trims back
    /// to it, so a size getter may call in again.
    /// </summary>
    private static readonly List<Component> s_components = new();
    private static readonly Func<ILayoutElement, float> s_minWidth = static e => e.MinWidth;
    private static readonly Func<ILayoutElement, float> s_preferredWidth = static e => e.PreferredWidth;
    private static readonly Func<ILayoutElement, float> s_flexibleWidth = static e => e.FlexibleWidth;
    private static readonly Func<ILayoutElement, float> s_minHeight = static e => e.MinHeight;
    private static readonly Func<ILayoutElement, float> s_preferredHeight = static e => e.PreferredHeight;
    private static readonly Func<ILayoutElement, float> s_flexibleHeight = static e => e.FlexibleHeight;

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, s_minWidth, 0f);

    /// <summary>
    /// A minimum of 50 beats a preferred width of 30, so the result is 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect)
        => Mathf.Max(GetLayoutProperty(rect, s_minWidth, 0f), GetLayoutProperty(rect, s_preferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, s_flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, s_minHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect)
        => Mathf.Max(GetLayoutProperty(rect, s_minHeight, 0f), GetLayoutProperty(rect, s_preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, s_flexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
        => GetLayoutProperty(rect, property, defaultValue, out _);

    /// <summary>The size that the deciding element gives, and that element (null when none gives one).</summary>
    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        if (rect is null || !rect) return 0f;
        float min = defaultValue;
        int maxPriority = int.MinValue;
        int start = s_components.Count;
        rect.SceneObject.GetComponentsInto(s_components);
        try
        {
            for (int i = start; i < s_components.Count; i++)
            {
                if (s_components[i] is not ILayoutElement layoutComp) continue;
                if (s_components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                int priority = layoutComp.LayoutPriority;
                if (priority < maxPriority) continue;
                float prop = property(layoutComp);
                // A size not given leaves maxPriority alone, so a lower element can still decide:
                // an image at priority 0 with 64 wins over a priority 1 element with -1.
                if (prop < 0f) continue;
                // Higher priority replaces even a larger size: 20 at priority 1 beats 64 at
                // priority 0. Between equals the larger wins, and a tie keeps the earlier element.
                if (priority > maxPriority)
                {
                    min = prop;
                    maxPriority = priority;
                    source = layoutComp;
                }
                else if (prop > min)
                {
                    min = prop;
                    source = layoutComp;
                }
            }
        }
        finally
        {
            // Runs even if a getter throws, so no components are left behind for an outer call.
            s_components.RemoveRange(start, s_components.Count - start);
        }
        return min;
    }
}
