/*
 * Paints the laid-out UI in immediate mode, on top of whatever the world pass left in the target.
 * Draw runs the layout first, so DrawUi finds each node's rectangle and scale ready and hands them
 * to the painter for the component; the rectangles are used as they come, and scale is applied
 * only to fixed measures such as line widths, gaps and font sizes. Later calls cover earlier ones,
 * so order is the only layering: nodes, then the focus ring, then the debug overlay. The shape
 * painters report to Stats just before each raylib call, and a new shape has to do the same to be
 * counted.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ironclash.Desktop.Backend;

public sealed partial class RaylibRenderer
{
    private const int CornerSegments = 10;
    /// <summary>
    /// Badge captions by shortcut string, filled at first use and kept as long as the renderer, so
    /// Caption runs once per distinct shortcut and not each frame.
    /// </summary>
    private readonly Dictionary<string, string> _badgeLabels = [];

    private void DrawUi(UiSystem ui)
    {
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var comps = n.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (!comps[k].IsActiveAndEnabled) { continue; }
                switch (comps[k])
                {
                    case Image img: DrawImage(img, n.Rect, n.Scale); break;
                    case Text txt: Fonts.Draw(txt, n.Rect, n.Scale); break;
                    case Slider s: DrawSlider(s, n.Rect, n.Scale); break;
                }
            }
            // A second pass, so the badge lies above the node's own images and text whatever the
            // order of its components. A node later in the array can still cover it.
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Button { Shortcut: not null } b && b.IsActiveAndEnabled) { DrawShortcut(b, n.Rect, n.Scale); }
            }
        }
        if (ui.FocusRing is { } ring) { DrawFocusRing(ring, ui.FocusRingScale, ui.FocusRingColor); }
    }

    // a bright rounded frame just outside the focused button, thick enough to see across the room
    private static void DrawFocusRing(UiRectangle r, float scale, Ironclash.Platform.Core.Color color)
    {
        float gap = 5f * scale, w = MathF.Max(2f, 4f * scale);
        // kept inside the window, so a button at its edge keeps a whole frame
        float x0 = MathF.Max(w / 2f, r.X - gap), y0 = MathF.Max(w / 2f, r.Y - gap);
        float x1 = MathF.Min(GetScreenWidth() - w / 2f, r.Right + gap), y1 = MathF.Min(GetScreenHeight() - w / 2f, r.Bottom + gap);
        // A button beyond the window would give a negative size, hence the zero floor: with a
        // window 800 wide, w = 4, gap = 5 and r.X = 900, x0 is 895 and x1 is 798.
        var outer = new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        DrawRectangleRoundedLinesEx(outer, 0.25f, CornerSegments, w, color.ToRl());
    }

    private static Rectangle Rec(UiRectangle r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(Image img, UiRectangle r, float scale)
    {
        var color = img.FinalColor;
        if (r.Width <= 0f || r.Height <= 0f) { return; }
        bool clipped = false;
        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.Fill is ImageFill.Horizontal or ImageFill.Vertical)
        {
            // An empty bar returns here and so loses its outline and icon too; an empty radial
            // fill skips only the sector and keeps both.
            if (fill <= 0f) { return; }
            // The whole shape is drawn later and cut by this rectangle, so its corners keep their
            // form at any fill. Vertical fills rise from the bottom: Y = 100, height 40 and fill
            // 0.25 give a clip from 130 to 140.
            var clip = img.Fill == ImageFill.Horizontal
                ? new UiRectangle(r.X, r.Y, r.Width * fill, r.Height)
                : new UiRectangle(r.X, r.Bottom - r.Height * fill, r.Width, r.Height * fill);
            BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            clipped = true;
        }

        if (img.Fill == ImageFill.Radial)
        {
            // a clockwise sweep from twelve o'clock covering the fill amount
            if (fill > 0f && color.A > 0)
            {
                var c = new Vector2(r.CentreX, r.CentreY);
                if (img.Shape == ImageShape.Circle)
                {
                    // raylib's angles grow clockwise on screen from three o'clock, so -90 is the
                    // top; a fill of 0.25 ends at 0, a quarter turn.
                    Stats.UiShape(); DrawCircleSector(c, MathF.Min(r.Width, r.Height) / 2f, -90f, -90f + 360f * fill, 48, color.ToRl());
                }
                else
                {
                    BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    // Half the diagonal plus a pixel, so the sector reaches the corners and the
                    // scissor trims it to the rectangle: 30 by 40 gives 26.
                    float rad = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2f + 1f;
                    Stats.UiShape(); DrawCircleSector(c, rad, -90f, -90f + 360f * fill, 48, color.ToRl());
                    EndScissorMode();
                }
            }
        }
        else if (color.A > 0)
        {
            switch (img.Shape)
            {
                case ImageShape.Rect: Stats.UiShape(); DrawRectangleRec(Rec(r), color.ToRl()); break;
                case ImageShape.RoundedRect: Stats.UiShape(); DrawRectangleRounded(Rec(r), Math.Clamp(img.Roundness, 0f, 1f), CornerSegments, color.ToRl()); break;
                case ImageShape.Circle: Stats.UiShape(); DrawCircleV(new Vector2(r.CentreX, r.CentreY), MathF.Min(r.Width, r.Height) / 2f, color.ToRl()); break;
            }
        }

        // Ended before the outline and icon, which are drawn whole even on a part-filled bar.
        if (clipped) { EndScissorMode(); }

        if (img.Outline > 0f && img.OutlineColor.A > 0)
        {
            var oc = img.OutlineColor.Multiply(img.Tint).ToRl();
            float w = MathF.Max(1f, img.Outline * scale);
            switch (img.Shape)
            {
                case ImageShape.Rect: Stats.UiShape(); DrawRectangleLinesEx(Rec(r), w, oc); break;
                case ImageShape.RoundedRect: Stats.UiShape(); DrawRectangleRoundedLinesEx(Rec(r), Math.Clamp(img.Roundness, 0f, 1f), CornerSegments, w, oc); break;
                case ImageShape.Circle:
                    float rad = MathF.Min(r.Width, r.Height) / 2f;
                    Stats.UiShape(); DrawRing(new Vector2(r.CentreX, r.CentreY), rad - w, rad, 0f, 360f, 48, oc);
                    break;
            }
        }

        if (img.Icon is not null)
        {
            // The icon is a centred square on the shorter side: in a 50 by 40 circle it is 24.8
            // wide, without a shape the full 40.
            float s = MathF.Min(r.Width, r.Height) * (img.Shape == ImageShape.None ? 1f : 0.62f);
            var box = new UiRectangle(r.CentreX - s / 2f, r.CentreY - s / 2f, s, s);
            Stats.Icon();
            // a shapeless image is only its icon, so its colour tints the icon
            var iconColour = img.Shape == ImageShape.None ? img.IconColor.Multiply(color) : img.IconColor.Multiply(img.Tint);
            IconPainter.Draw(img.Icon, box, iconColour);
        }
    }

    private void DrawSlider(Slider s, UiRectangle r, float scale)
    {
        if (r.Width <= 0f || r.Height <= 0f) { return; }
        const float round = 1f;
        Stats.UiShape(); DrawRectangleRounded(Rec(r), round, CornerSegments, s.BackgroundColor.ToRl());
        float t = Math.Clamp(s.Normalized, 0f, 1f);
        if (t > 0f)
        {
            float inset = MathF.Min(2f * scale, r.Height * 0.2f);
            // Never narrower than its own height, so a small value still shows a round end. For a
            // 200 by 20 bar at scale 1 the inset is 2; t = 0.05 would give 9.8 and is raised to
            // 16.
            var inner = new UiRectangle(r.X + inset, r.Y + inset, MathF.Max(r.Height - 2 * inset, (r.Width - 2 * inset) * t), r.Height - 2 * inset);
            Stats.UiShape(); DrawRectangleRounded(Rec(inner), round, CornerSegments, s.FillColor.ToRl());
            // a light strip on top reads as a glossy bar
            var gloss = new UiRectangle(inner.X + inner.Height * 0.3f, inner.Y + inner.Height * 0.18f, MathF.Max(0f, inner.Width - inner.Height * 0.6f), inner.Height * 0.22f);
            if (gloss.Width > 0f) { Stats.UiShape(); DrawRectangleRounded(Rec(gloss), 1f, 4, new RlColor(255, 255, 255, 60)); }
        }
        if (s.OutlineColor.A > 0)
        {
            float w = MathF.Max(1f, 1.5f * scale);
            // Grown by the line width on each side, so the outline frames the bar without covering
            // its fill.
            var edge = new UiRectangle(r.X - w, r.Y - w, r.Width + 2f * w, r.Height + 2f * w);
            Stats.UiShape(); DrawRectangleRoundedLinesEx(Rec(edge), round, CornerSegments, w, s.OutlineColor.ToRl());
        }
        if (s.Interactable)
        {
            // The knob's centre runs over the full width, not the inset fill, so at 0 and 1 it
            // sits on the bar's ends and half of it hangs outside.
            var knob = new Vector2(r.X + r.Width * t, r.CentreY);
            float kr = MathF.Max(r.Height * 0.9f, 10f * scale);
            Stats.UiShape(); DrawCircleV(knob + new Vector2(0, 2f * scale), kr, new RlColor(0, 0, 0, 90));
            Stats.UiShape(); DrawCircleV(knob, kr, new RlColor(250, 250, 250, 255));
            Stats.UiShape(); DrawCircleV(knob, kr * 0.45f, s.FillColor.ToRl());
        }
    }

    /// <summary>
    /// Needs a non-null Shortcut, which the pattern in DrawUi ensures.
    /// </summary>
    private void DrawShortcut(Button b, UiRectangle r, float scale)
    {
        if (!_badgeLabels.TryGetValue(b.Shortcut!, out var label))
        {
            label = ShortcutBadge.Caption(b.Shortcut!);
            _badgeLabels[b.Shortcut!] = label;
        }
        float size = ShortcutBadge.FontSize * scale;
        var m = Fonts.Measure(label, size);
        var box = ShortcutBadge.Box(Fonts, label, r, scale);
        byte alpha = (byte)(b.Interactable ? 200 : 110);
        Stats.UiShape(); DrawRectangleRounded(Rec(box), 0.5f, 6, new RlColor((byte)15, (byte)18, (byte)24, alpha));
        Fonts.DrawPlain(label, new Vector2(box.CentreX - m.X / 2f, box.CentreY - m.Y / 2f), size, new Color(255, 255, 255, alpha));
    }

    private void DrawOverlay(IReadOnlyList<string> lines)
    {
        float size = 16f;
        float w = 0f;
        foreach (var l in lines) { w = MathF.Max(w, Fonts.Measure(l, size).X); }
        // Fixed pixels, not UI scale: three lines give 3 * 19 + 12 = 69 high. The 16 added to the
        // widest line leaves 8 on each side of text that starts at x = 14.
        Stats.UiShape(); DrawRectangleRounded(new Rectangle(6, 6, w + 16, lines.Count * (size + 3) + 12), 0.15f, 6, new RlColor(0, 0, 0, 170));
        for (int i = 0; i < lines.Count; i++) { Fonts.DrawPlain(lines[i], new Vector2(14, 12 + i * (size + 3)), size, new Color(170, 255, 170)); }
    }
}
