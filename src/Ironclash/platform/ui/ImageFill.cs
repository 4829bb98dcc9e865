/*
 * Names the ways an image can be filled; None is the default value.
 */
namespace Ironclash.Platform;

public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
