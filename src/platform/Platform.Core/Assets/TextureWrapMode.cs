/*
 * Names the wrap choices for textures, which start out as Clamp.
 */
namespace Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
