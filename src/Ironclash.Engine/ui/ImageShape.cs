/*
 * Background shapes for an image; with None, a named icon fills the rectangle.
 */
namespace Ironclash.Platform.Ui;

public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,
    None,
}
