/*
 * Names the shapes of an image; the default value is Rect, not None.
 */
namespace Ironclash.Platform;

public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,
    None,
}
