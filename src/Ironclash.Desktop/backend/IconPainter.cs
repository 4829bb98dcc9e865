/*
 * Paints a named icon from raylib shapes, choosing the shapes by a switch on the name. Coordinates
 * are fractions of the box width, turned into pixels by the local function P, so an icon scales
 * with its box. Later shapes cover earlier ones, which makes the order of calls within a case
 * matter. Triangles go through Tri, which fixes their winding, and Star builds on it. Call Draw
 * while a frame is being drawn.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ironclash.Desktop.Backend;

/// <summary>The game's small set of icons, drawn from shapes inside a square.</summary>
public static class IconPainter
{
    /// <summary>
    /// Each entry matches a case label in Draw exactly, including letter case; a new icon needs
    /// both.
    /// </summary>
    public static readonly string[] Names =
        ["coin", "chassis", "tower", "tracks", "barrel", "shells", "precise", "rapid", "burst", "ultimate", "star", "lock", "gear", "back", "play", "check"];

    private static readonly Color Gold = new(255, 196, 48);

    public static void Draw(string name, UiRectangle box, Color color)
    {
        // Only the width sets the scale, so in a taller box the icon sits at the top.
        float s = box.Width;
        var o = new Vector2(box.X, box.Y);
        // Y grows downwards. For a box at (10, 20) with width 50, P(0.5, 0.5) is (35, 45).
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        var c = color.ToRl();
        var dark = color.Shade(0.55f).ToRl();
        // The floor keeps strokes visible in small icons: width 10 would give 0.8 and gets 1.5,
        // while width 50 gives 4.
        float line = MathF.Max(1.5f, s * 0.08f);
        switch (name)
        {
            case "coin":
            {
                // White counts as untinted here, so the coin turns gold; any other colour tints
                // it.
                var g = color == Color.White ? Gold : color;
                // The darker disc is larger and sits lower than the face, leaving a rim of 0.01 at
                // the top and 0.07 at the bottom.
                DrawCircleV(P(0.5f, 0.5f), s * 0.46f, g.Shade(0.7f).ToRl());
                DrawCircleV(P(0.5f, 0.47f), s * 0.42f, g.ToRl());
                DrawRing(P(0.5f, 0.47f), s * 0.28f, s * 0.33f, 0, 360, 32, g.Shade(0.8f).ToRl());
                DrawRectangleRec(new Rectangle(P(0.45f, 0.3f), s * 0.1f, s * 0.34f), g.Shade(0.8f).ToRl());
                break;
            }
            case "chassis":
                DrawRectangleRounded(new Rectangle(P(0.08f, 0.32f), s * 0.84f, s * 0.26f), 0.4f, 6, c);
                for (int i = 0; i < 4; i++) { DrawCircleV(P(0.2f + i * 0.2f, 0.68f), s * 0.09f, c); }
                break;
            case "tower":
                // Angles run clockwise on screen, so 180 to 360 is the upper half, its flat side
                // resting on the bar below.
                DrawCircleSector(P(0.42f, 0.62f), s * 0.3f, 180f, 360f, 24, c);
                DrawRectangleRec(new Rectangle(P(0.12f, 0.62f), s * 0.6f, s * 0.1f), c);
                DrawRectangleRec(new Rectangle(P(0.55f, 0.42f), s * 0.4f, s * 0.08f), c);
                break;
            case "tracks":
                DrawRectangleRoundedLinesEx(new Rectangle(P(0.06f, 0.3f), s * 0.88f, s * 0.4f), 1f, 12, line, c);
                for (int i = 0; i < 4; i++) { DrawCircleV(P(0.24f + i * 0.17f, 0.5f), s * 0.07f, c); }
                break;
            case "barrel":
                DrawRectangleRec(new Rectangle(P(0.08f, 0.44f), s * 0.74f, s * 0.12f), c);
                DrawRectangleRec(new Rectangle(P(0.78f, 0.38f), s * 0.14f, s * 0.24f), c);
                DrawRectangleRec(new Rectangle(P(0.08f, 0.36f), s * 0.14f, s * 0.28f), c);
                break;
            case "shells":
                // The bodies start at 0.26 and 0.56, each with a centred tip and a dark band
                // reaching 0.02 past both sides.
                for (int i = 0; i < 2; i++)
                {
                    float x = 0.26f + i * 0.3f;
                    DrawRectangleRec(new Rectangle(P(x, 0.42f), s * 0.18f, s * 0.46f), c);
                    Tri(P(x, 0.42f), P(x + 0.09f, 0.14f), P(x + 0.18f, 0.42f), c);
                    DrawRectangleRec(new Rectangle(P(x - 0.02f, 0.82f), s * 0.22f, s * 0.06f), dark);
                }
                break;
            case "precise":
                DrawRing(P(0.5f, 0.5f), s * 0.3f, s * 0.3f + line, 0, 360, 36, c);
                // Taking off half the stroke centres each thin bar on its axis. The arms span 0.06
                // to 0.32 and 0.68 to 0.94, so they cross the ring.
                DrawRectangleRec(new Rectangle(P(0.5f, 0.06f) - new Vector2(line / 2, 0), line, s * 0.26f), c);
                DrawRectangleRec(new Rectangle(P(0.5f, 0.68f) - new Vector2(line / 2, 0), line, s * 0.26f), c);
                DrawRectangleRec(new Rectangle(P(0.06f, 0.5f) - new Vector2(0, line / 2), s * 0.26f, line), c);
                DrawRectangleRec(new Rectangle(P(0.68f, 0.5f) - new Vector2(0, line / 2), s * 0.26f, line), c);
                DrawCircleV(P(0.5f, 0.5f), s * 0.07f, c);
                break;
            case "rapid":
                for (int i = 0; i < 3; i++)
                {
                    float x = 0.1f + i * 0.27f;
                    // Each arrowhead is 0.3 wide but the step is 0.27, so neighbours overlap
                    // slightly and the last tip ends at 0.94.
                    Tri(P(x, 0.2f), P(x, 0.8f), P(x + 0.3f, 0.5f), c);
                }
                break;
            case "burst":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // This is the spike's half width, at right angles to its direction. For i = 0
                    // the base runs from 0.43 to 0.57 in Y and the tip reaches X 0.98.
                    var n = new Vector2(-d.Y, d.X) * (s * 0.07f);
                    var c0 = P(0.5f, 0.5f);
                    Tri(c0 + n, c0 + d * (s * 0.48f), c0 - n, c);
                }
                DrawCircleV(P(0.5f, 0.5f), s * 0.22f, c);
                DrawCircleV(P(0.5f, 0.5f), s * 0.1f, dark);
                break;
            case "ultimate":
                // The last two triangles are the first two turned half round the centre, so a
                // point moved here needs its partner at (1 - x, 1 - y) moved too.
                Tri(P(0.58f, 0.04f), P(0.22f, 0.56f), P(0.5f, 0.56f), c);
                Tri(P(0.58f, 0.04f), P(0.5f, 0.56f), P(0.62f, 0.44f), c);
                Tri(P(0.42f, 0.96f), P(0.78f, 0.44f), P(0.5f, 0.44f), c);
                Tri(P(0.42f, 0.96f), P(0.5f, 0.44f), P(0.38f, 0.56f), c);
                break;
            case "star":
                // The centre sits below the middle because a star reaches further up than down:
                // its top is at 0.05 and its lower tips near 0.92.
                Star(P(0.5f, 0.53f), s * 0.48f, s * 0.2f, c);
                break;
            case "lock":
                DrawRing(P(0.5f, 0.42f), s * 0.17f, s * 0.17f + line * 1.2f, 180f, 360f, 20, c);
                // The two short legs carry the half ring down to 0.48, just under the body's top
                // edge at 0.46, so no gap shows.
                DrawRectangleRec(new Rectangle(P(0.33f, 0.42f) - new Vector2(line * 1.2f, 0), line * 1.2f, s * 0.06f), c);
                DrawRectangleRec(new Rectangle(P(0.67f, 0.42f), line * 1.2f, s * 0.06f), c);
                DrawRectangleRounded(new Rectangle(P(0.2f, 0.46f), s * 0.6f, s * 0.44f), 0.25f, 6, c);
                DrawCircleV(P(0.5f, 0.64f), s * 0.06f, dark);
                DrawRectangleRec(new Rectangle(P(0.48f, 0.64f), s * 0.04f, s * 0.14f), dark);
                break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * 45f;
                    // The origin is the bar's own middle, so it turns about the icon's centre and
                    // forms two opposite teeth. The angle is in degrees here, not radians as in
                    // the burst.
                    DrawRectanglePro(new Rectangle(P(0.5f, 0.5f), s * 0.18f, s * 0.9f), new Vector2(s * 0.09f, s * 0.45f), a, c);
                }
                DrawCircleV(P(0.5f, 0.5f), s * 0.34f, c);
                DrawCircleV(P(0.5f, 0.5f), s * 0.14f, dark);
                break;
            case "back":
                Tri(P(0.08f, 0.5f), P(0.48f, 0.14f), P(0.48f, 0.86f), c);
                // The shaft starts at 0.44, inside the head that ends at 0.48, which hides the
                // seam.
                DrawRectangleRec(new Rectangle(P(0.44f, 0.38f), s * 0.46f, s * 0.24f), c);
                break;
            case "play":
                Tri(P(0.24f, 0.12f), P(0.24f, 0.88f), P(0.86f, 0.5f), c);
                break;
            case "check":
                DrawLineEx(P(0.2f, 0.52f), P(0.42f, 0.74f), line * 1.6f, c);
                DrawLineEx(P(0.42f, 0.74f), P(0.8f, 0.3f), line * 1.6f, c);
                break;
            default:
                // An unknown name draws a plain dot instead of throwing.
                DrawCircleV(P(0.5f, 0.5f), s * 0.2f, c);
                break;
        }
    }

    /// <summary>A filled triangle in any winding (raylib drops the ones it considers back-facing).</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // With Y downwards, a positive cross product means clockwise on screen, which raylib
        // culls, so two corners are swapped. For (0,0), (1,0), (0,1) it is 1, and the order
        // becomes (0,0), (0,1), (1,0).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) { (b, c) = (c, b); }
        DrawTriangle(a, b, c, color);
    }

    private static void Star(Vector2 centre, float outer, float inner, RlColor color)
    {
        for (int i = 0; i < 5; i++)
        {
            // Minus 90 degrees points up. Each pass covers 72 degrees, from one outer tip through
            // the inner notch at 36 degrees to the next tip, so five passes close the star.
            float a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            float a1 = a0 + MathF.PI / 5f;
            float a2 = a0 + 2f * MathF.PI / 5f;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var p2 = centre + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * outer;
            Tri(centre, p0, p1, color);
            Tri(centre, p1, p2, color);
        }
    }
}
