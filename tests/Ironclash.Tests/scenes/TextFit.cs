using Ironclash.Desktop.Backend;

namespace Ironclash.Tests.Scenes;

/// <summary>
/// What a player would see cut or overlapping on one laid-out frame: a label whose letters, measured with
/// the game's font at the size it is drawn, leave its box, the panel or button it sits on, or the window;
/// two labels whose letters overlap (also through a see-through dim over the window), or letters and an icon or a
/// button's key badge; a label drawn over by a
/// later opaque box (a button, the banner);
/// two buttons over each other. What lies under a live modal canvas (a pause card, an ad) is hidden and
/// not looked at.
/// </summary>
public static class TextFit
{
    // a pixel of slack for rounding
    private const float Slack = 1f;
    // a box less opaque than this is a glow or a dim, not something that hides a label
    private const byte Opaque = 160;
    // a window dim at least this opaque hides what is under it
    private const byte FullyOpaque = 250;
    // reference pixels a button's or pill's letters keep from its edges, on every side
    private const float ButtonPadding = 4f;
    // reference pixels letters keep from a button's key badge
    private const float BadgeClearance = 2f;

    /// <param name="overlay">a canvas that passes over the screen for a moment (a toast): only it and what is above it are looked at</param>
    public static List<string> Faults(UiSystem ui, GameFont font, string where, string? overlay = null)
    {
        var nodes = ui.Nodes.ToArray();
        var window = new UiRectangle(0, 0, ui.LayoutWidth, ui.LayoutHeight);
        int modalRank = nodes.Where(n => n.Canvas.RenderMode == CanvasRenderMode.ScreenSpace && (n.Canvas.Modal || n.Canvas.GameObject.Name == overlay))
            .Select(n => n.Canvas.SortOrder).DefaultIfEmpty(int.MinValue).Max();
        bool Shown(UiNode n) => n.Canvas.RenderMode == CanvasRenderMode.WorldSpace ? modalRank == int.MinValue : n.Canvas.SortOrder >= modalRank;

        var faults = new List<string>();
        var labels = new List<(int Index, UiNode Node, UiRectangle Ink)>();
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            if (!Shown(n) || n.GameObject.GetComponent<Text>() is not { IsActiveAndEnabled: true } text || text.FinalColor.A == 0) { continue; }
            if (font.InkBox(text, n.Rect, n.Scale) is not { } ink || ink.Width <= 0f) { continue; }
            // a label wholly under a later opaque box (a panel over the screen) is not seen; one partly under it is cut
            var covers = Covers(nodes, i, ink).ToList();
            if (covers.Any(c => Inside(ink, c.Rect))) { continue; }
            string name = $"{where}: {Label(n)}";
            foreach (var c in covers) { faults.Add($"{name} is drawn over by {Path(c.GameObject)}: letters {Show(ink)} under {Show(c.Rect)}"); }
            if (!Inside(ink, n.Rect)) { faults.Add($"{name} does not fit its box: letters {Show(ink)} in {Show(n.Rect)}"); }
            else if (!Inside(ink, window) && n.Canvas.RenderMode == CanvasRenderMode.ScreenSpace) { faults.Add($"{name} leaves the window: {Show(ink)}"); }
            foreach (var holder in Holders(nodes, i))
            {
                // a label placed beside the button it belongs to is not inside it
                if (!Overlap(n.Rect, holder.Rect)) { continue; }
                // on a button, or a pill drawn as one, its letters keep clear of the edges and of the rounded ends
                var shape = holder.GameObject.GetComponent<Image>()!;
                float pad = IsButtonLike(holder.GameObject, shape, holder.Rect) ? ButtonPadding * n.Scale : 0f;
                float radius = shape.Shape == ImageShape.RoundedRect ? Math.Clamp(shape.Roundness, 0f, 1f) * MathF.Min(holder.Rect.Width, holder.Rect.Height) / 2f : 0f;
                if (!InsideShape(ink, holder.Rect, radius, pad))
                {
                    faults.Add($"{name} runs out of {Path(holder.GameObject)}: letters {Show(ink)} in {Show(holder.Rect)} less {pad:0} px and its {radius:0} px corners");
                    break;
                }
            }
            labels.Add((i, n, ink));
        }

        // letters over letters, on the screen's canvases (the bars over the tanks move with the battle)
        for (int a = 0; a < labels.Count; a++)
        {
            if (labels[a].Node.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) { continue; }
            for (int b = a + 1; b < labels.Count; b++)
            {
                if (labels[b].Node.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) { continue; }
                if (Overlap(labels[a].Ink, labels[b].Ink))
                {
                    faults.Add($"{where}: {Label(labels[a].Node)} and {Label(labels[b].Node)} overlap: {Show(labels[a].Ink)} / {Show(labels[b].Ink)}");
                }
            }
        }

        // letters over an icon drawn beside them (a button's arrow, a coin)
        foreach (var (index, node, ink) in labels)
        {
            if (node.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) { continue; }
            for (int j = 0; j < nodes.Length; j++)
            {
                var icon = nodes[j];
                if (j == index || !Shown(icon) || icon.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) { continue; }
                if (icon.GameObject.GetComponent<Image>() is not { IsActiveAndEnabled: true, Icon: { Length: > 0 } } img || img.FinalColor.A == 0) { continue; }
                if (IsBelow(node.GameObject, icon.GameObject) || IsBelow(icon.GameObject, node.GameObject)) { continue; }
                // an icon wholly hidden by an opaque box drawn after it is not seen
                if (Covers(nodes, j, icon.Rect).Any(c => Inside(icon.Rect, c.Rect))) { continue; }
                // the renderer paints the icon in a centred square: the whole box of a bare icon, 0.62 of a shape's
                float side = MathF.Min(icon.Rect.Width, icon.Rect.Height) * (img.Shape == ImageShape.None ? 1f : 0.62f);
                var glyph = new UiRectangle(icon.Rect.CentreX - side / 2f, icon.Rect.CentreY - side / 2f, side, side);
                if (Overlap(ink, glyph)) { faults.Add($"{where}: {Label(node)} runs into the icon {Path(icon.GameObject)}: {Show(ink)} / {Show(glyph)}"); }
            }
        }

        // letters under the key badge the renderer draws in a shortcut button's corner
        foreach (var n in nodes)
        {
            if (!Shown(n) || n.Canvas.RenderMode != CanvasRenderMode.ScreenSpace || n.GameObject.GetComponent<Button>() is not { IsActiveAndEnabled: true, Shortcut: { Length: > 0 } shortcut }) { continue; }
            if (Covers(nodes, Array.IndexOf(nodes, n), n.Rect).Any(c => Inside(n.Rect, c.Rect))) { continue; }
            // with a little room around it: letters that touch the badge run into it
            var badge = Grown(ShortcutBadge.Box(font, ShortcutBadge.Caption(shortcut), n.Rect, n.Scale), BadgeClearance * n.Scale);
            // a caption of one glyph (the close button's ×) is drawn well inside the em box its ink box is measured by
            foreach (var (_, node, ink) in labels.Where(l => l.Node.Canvas.RenderMode == CanvasRenderMode.ScreenSpace && l.Node.GameObject.GetComponent<Text>()!.Value.Length > 1 && Overlap(l.Ink, badge)))
            {
                faults.Add($"{where}: {Label(node)} runs under the key badge of {Path(n.GameObject)}: {Show(ink)} / {Show(badge)}");
            }
        }

        // letters laid on a see-through dim over the window (an announcement) over letters it only dims
        for (int d = 0; d < nodes.Length; d++)
        {
            var dim = nodes[d];
            if (!Shown(dim) || dim.GameObject.GetComponent<Image>() is not { IsActiveAndEnabled: true } dimImage || dimImage.Shape == ImageShape.None || !IsDim(dim, dimImage)) { continue; }
            var onDim = labels.Where(l => IsBelow(l.Node.GameObject, dim.GameObject)).ToList();
            if (onDim.Count == 0) { continue; }
            for (int i = 0; i < d; i++)
            {
                var n = nodes[i];
                if (!Shown(n) || n.Canvas.RenderMode != CanvasRenderMode.ScreenSpace || n.GameObject.GetComponent<Text>() is not { IsActiveAndEnabled: true } text || text.FinalColor.A == 0) { continue; }
                if (font.InkBox(text, n.Rect, n.Scale) is not { } ink || ink.Width <= 0f) { continue; }
                // hidden by something solid, not only dimmed
                if (Covers(nodes, i, ink).Any(c => c != dim && !(c.GameObject.GetComponent<Image>() is { } ci && IsDim(c, ci)) && Inside(ink, c.Rect))) { continue; }
                foreach (var top in onDim.Where(t => Overlap(ink, t.Ink)))
                {
                    // where the two meet, something solid hides the dimmed one
                    var meet = Intersection(ink, top.Ink);
                    if (Covers(nodes, i, meet).Any(c => c != dim && !(c.GameObject.GetComponent<Image>() is { } ci && IsDim(c, ci)) && Inside(meet, c.Rect))) { continue; }
                    faults.Add($"{where}: {Label(top.Node)} lies over {Label(n)}, which shows through {Path(dim.GameObject)}: {Show(top.Ink)} / {Show(ink)}");
                }
            }
        }

        // buttons over buttons
        var buttons = Enumerable.Range(0, nodes.Length)
            .Where(i => Shown(nodes[i]) && nodes[i].Canvas.RenderMode == CanvasRenderMode.ScreenSpace && nodes[i].GameObject.GetComponent<Button>() is { IsActiveAndEnabled: true }
                && !Covers(nodes, i, nodes[i].Rect).Any(c => Inside(nodes[i].Rect, c.Rect)))
            .Select(i => nodes[i]).ToList();
        for (int a = 0; a < buttons.Count; a++)
        {
            for (int b = a + 1; b < buttons.Count; b++)
            {
                if (IsBelow(buttons[a].GameObject, buttons[b].GameObject) || IsBelow(buttons[b].GameObject, buttons[a].GameObject)) { continue; }
                if (Overlap(buttons[a].Rect, buttons[b].Rect))
                {
                    faults.Add($"{where}: buttons {Path(buttons[a].GameObject)} {Show(buttons[a].Rect)} and {Path(buttons[b].GameObject)} {Show(buttons[b].Rect)} overlap");
                }
            }
        }
        return faults;
    }

    // the opaque boxes drawn after a node over some of the given box of it (not the node's own children)
    private static IEnumerable<UiNode> Covers(UiNode[] nodes, int index, UiRectangle box)
    {
        var node = nodes[index];
        if (node.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) { yield break; }
        for (int j = index + 1; j < nodes.Length; j++)
        {
            var cover = nodes[j];
            if (cover.Canvas.RenderMode != CanvasRenderMode.ScreenSpace || IsBelow(cover.GameObject, node.GameObject)) { continue; }
            if (cover.GameObject.GetComponent<Image>() is not { IsActiveAndEnabled: true } img || img.Shape == ImageShape.None || img.FinalColor.A < Opaque) { continue; }
            if (Overlap(box, cover.Rect)) { yield return cover; }
        }
    }

    // a see-through fill over the whole window (behind a pop-up or an announcement)
    private static bool IsDim(UiNode node, Image img) =>
        img.FinalColor.A < FullyOpaque && node.GameObject.GetComponent<UiRect>() is { } r && (r.CoverWindow || (r.Stretch && node.Canvas.GameObject == node.GameObject.Transform.Parent?.GameObject));

    // the drawn panels and buttons a label sits on: its letters belong inside each
    private static IEnumerable<UiNode> Holders(UiNode[] nodes, int index)
    {
        var go = nodes[index].GameObject;
        for (int i = index - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!IsBelow(go, n.GameObject)) { continue; }
            if (n.GameObject.GetComponent<UiRect>() is null or { CoverWindow: true } || n.Canvas.GameObject == n.GameObject) { continue; }
            if (n.GameObject.GetComponent<Image>() is { IsActiveAndEnabled: true, Shape: not ImageShape.None } img && img.FinalColor.A >= Opaque) { yield return n; }
        }
    }

    private static UiRectangle Intersection(UiRectangle a, UiRectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new UiRectangle(x, y, MathF.Min(a.Right, b.Right) - x, MathF.Min(a.Bottom, b.Bottom) - y);
    }

    // a button, or a pill (a box with wholly rounded ends, wider than tall) that the screen draws as one
    private static bool IsButtonLike(GameObject go, Image shape, UiRectangle rect) =>
        go.GetComponent<Button>() is not null || (shape.Shape == ImageShape.RoundedRect && shape.Roundness >= 1f && rect.Width > rect.Height);

    // the letters' box lies inside the rounded box shrunk by the padding: inside its straight edges, and its
    // corners within the arcs of the rounded corners
    private static bool InsideShape(UiRectangle ink, UiRectangle box, float radius, float pad)
    {
        var inner = new UiRectangle(box.X + pad, box.Y + pad, box.Width - 2 * pad, box.Height - 2 * pad);
        if (!Inside(ink, inner)) { return false; }
        float r = radius - pad;
        if (r <= Slack) { return true; }
        foreach (var (x, y) in new[] { (ink.X, ink.Y), (ink.Right, ink.Y), (ink.X, ink.Bottom), (ink.Right, ink.Bottom) })
        {
            // the centre of the arc of the corner this point is nearest to
            float cx = x < inner.CentreX ? inner.X + r : inner.Right - r;
            float cy = y < inner.CentreY ? inner.Y + r : inner.Bottom - r;
            bool inCorner = (x < inner.CentreX ? x < cx : x > cx) && (y < inner.CentreY ? y < cy : y > cy);
            if (inCorner && MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) > r + Slack) { return false; }
        }
        return true;
    }

    private static UiRectangle Grown(UiRectangle r, float d) => new(r.X - d, r.Y - d, r.Width + 2 * d, r.Height + 2 * d);

    private static bool IsBelow(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform.Parent; t is not null; t = t.Parent) { if (t.GameObject == outer) { return true; } }
        return false;
    }

    private static bool Inside(UiRectangle inner, UiRectangle outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static bool Overlap(UiRectangle a, UiRectangle b) =>
        a.X < b.Right - Slack && b.X < a.Right - Slack && a.Y < b.Bottom - Slack && b.Y < a.Bottom - Slack;

    private static string Label(UiNode n) => $"{Path(n.GameObject)} \"{n.GameObject.GetComponent<Text>()!.Value.Replace('\n', ' ')}\"";

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && names.Count < 3; t = t.Parent) { names.Add(t.GameObject.Name); }
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Show(UiRectangle r) => FormattableString.Invariant($"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
