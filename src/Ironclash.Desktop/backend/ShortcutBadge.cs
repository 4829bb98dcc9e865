namespace Ironclash.Desktop.Backend;

/// <summary>
/// The key badge drawn in the top right corner of a button that has a shortcut ("Esc", "Ent", "Q"): its
/// caption and where it lies, so the renderer and the text-fit check agree on it.
/// </summary>
public static class ShortcutBadge
{
    /// <summary>The caption's size in reference pixels.</summary>
    public const float FontSize = 13f;

    /// <summary>A short caption for a shortcut name: two letters or fewer as they are, the common named keys shortened.</summary>
    public static string Caption(string shortcut) => shortcut.Length <= 2 ? shortcut.ToUpperInvariant() : shortcut switch
    {
        "Escape" or "Esc" => "Esc",
        "Space" => "Spc",
        "Enter" => "Ent",
        _ => shortcut[..3],
    };

    /// <summary>The badge's box on a button laid out at <paramref name="button"/> with the canvas scale <paramref name="scale"/>.</summary>
    public static UiRectangle Box(GameFont font, string caption, UiRectangle button, float scale)
    {
        float size = FontSize * scale;
        var m = font.Measure(caption, size);
        float h = size * 1.35f, w = MathF.Max(h, m.X + size * 0.7f);
        return new UiRectangle(button.Right - w - 3f * scale, button.Y + 3f * scale, w, h);
    }
}
