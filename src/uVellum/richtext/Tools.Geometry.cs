using Engine;

namespace QON;

public static partial class Tools
{
    /// <summary>The shared vertex buffer of the rich text's meshes.</summary>
    public static readonly VertexHelper vertexHelper = new();

    /// <summary>One quad from <paramref name="leftPos"/> right by width and down by height, one uv and colour.</summary>
    public static void AddLine(VertexHelper vh, Vector2 leftPos, Vector2 uv, float width, float height, Color colour)
    {
        Color32 c = colour;
        var uv0 = new Vector4(uv.x, uv.y, 0, 0);
        int first = vh.CurrentVertCount;
        vh.AddVert(new Vector3(leftPos.x, leftPos.y, 0), c, uv0);
        vh.AddVert(new Vector3(leftPos.x + width, leftPos.y, 0), c, uv0);
        vh.AddVert(new Vector3(leftPos.x + width, leftPos.y - height, 0), c, uv0);
        vh.AddVert(new Vector3(leftPos.x, leftPos.y - height, 0), c, uv0);
        vh.AddTriangle(first, first + 1, first + 2);
        vh.AddTriangle(first + 2, first + 3, first);
    }

    public static void LB2LT(ref Vector2 pos, float height) => pos.y = height - pos.y;

    public static void LT2LB(ref Vector2 pos, float height) => pos.y += height;
}

public static partial class Tools
{
    /// <summary>
    /// A screen point in the rectangle's local space with y measured down from the top edge (as the render cache
    /// hit-tests); false when the point cannot be converted. UI coordinates are screen pixels here, so the camera
    /// is not consulted.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera camera,
        out Vector2 pos)
    {
        pos = default;
        if (rect == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, out pos))
            return false;
        pos.y = rect.Rect.height - pos.y;
        return true;
    }
}
