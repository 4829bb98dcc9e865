/*
 * Picks how an image drains as its fill amount falls; images default to None.
 */
namespace Ironclash.Platform.Ui;

public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial,
}
