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
