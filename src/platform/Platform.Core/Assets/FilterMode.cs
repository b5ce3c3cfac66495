/*
 * Texture sampling choices; the font atlas creates its texture with Bilinear.
 */
namespace Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
