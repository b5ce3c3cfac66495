namespace Engine;

/// <summary>
/// One vertex of a UI mesh: position (local space of the graphic), normal, tangent, 32-bit colour and four
/// texture-coordinate channels. The extra channels reach a custom shader only when the canvas switches them on
/// (<see cref="Canvas.AdditionalShaderChannels"/>); the back ends always receive them.
/// </summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;
    public Vector4 uv2;
    public Vector4 uv3;

    /// <summary>A white vertex at the origin, normal towards the viewer (0, 0, -1), tangent (1, 0, 0, -1).</summary>
    public static UIVertex SimpleVert => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };
}
