/*
 * Tags each recorded DrawCall, clip changes included, so replay picks its painter.
 */
namespace Platform.Headless;

public enum DrawKind
{
    Rect,
    Texture,
    Text,
    PushClip,
    PopClip,
    Mesh,
}
