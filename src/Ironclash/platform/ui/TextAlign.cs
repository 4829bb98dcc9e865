/*
 * Names the horizontal alignments of a text; Left is the default value.
 */
namespace Ironclash.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
