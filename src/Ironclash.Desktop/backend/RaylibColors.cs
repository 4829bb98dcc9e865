/*
 * Copies the four colour channels unchanged into raylib's own colour type.
 */
using RlColor = Raylib_cs.Color;

namespace Ironclash.Desktop.Backend;

internal static class RaylibColors
{
    public static RlColor ToRl(this Color c) => new(c.R, c.G, c.B, c.A);
}
