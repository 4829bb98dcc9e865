/*
 * Horizontal placement of label text; labels start as Center, not the zero value Left.
 */
namespace Ironclash.Platform.Ui;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
