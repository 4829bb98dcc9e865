/*
 * Loads a glyph atlas from a font file, or takes raylib's built-in font, and draws interface
 * labels with it. Draw asks LayoutOf for a label's layout; on a miss Wrap breaks the text into
 * lines, Measure sizes them and Utf8Z encodes them. The cache holds one layout per Text and
 * replaces it when the value, size or wrap width changes. The font lives on the graphics device,
 * so construct this after the window opens and dispose of it before the window closes.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// The game font (Latin and Cyrillic) and a cache of laid-out labels: each text's lines are wrapped,
/// measured and turned into UTF-8 once per change, so drawing a steady screen does not allocate.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";
    /// <summary>
    /// Glyphs are rasterised once at this pixel size and scaled to whatever size a label asks for.
    /// </summary>
    private const int AtlasSize = 64;

    private readonly Dictionary<Text, Layout> _cache = [];
    /// <summary>
    /// True only when the font was loaded from a file; the built-in font belongs to raylib, so
    /// Dispose leaves it alone.
    /// </summary>
    private readonly bool _owned;
    private Font _font;

    public GameFont(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);
        if (File.Exists(path))
        {
            int[] cps = Codepoints();
            _font = LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (_font.Texture.Id != 0)
            {
                _owned = true;
                // Trilinear filtering blends between mipmap levels, so they must exist before the
                // filter is set. They keep small text smooth when it is scaled down from the
                // atlas.
                GenTextureMipmaps(ref _font.Texture);
                SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                Log.Info($"font {Path.GetFileName(path)} loaded with {_font.GlyphCount} glyphs");
                return;
            }
        }
        Log.Warn($"font {path} missing or unreadable; using raylib's built-in font (no Cyrillic)");
        _font = GetFontDefault();
    }

    public Font Font => _font;
    /// <summary>Where text calls are counted; the renderer's.</summary>
    internal RenderStats? Stats { get; set; }

    /// <summary>ASCII, Latin-1 and Latin Extended-A (German texts, typed names), the Cyrillic block U+0400..U+045F and the typographic marks the texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) { list.Add(c); }
        for (int c = 0xA1; c <= 0x17F; c++) { list.Add(c); }
        for (int c = 0x400; c <= 0x45F; c++) { list.Add(c); }
        list.AddRange(['—', '«', '»', '№', '…', '–', '•', '×', '°']);
        // Some of the marks, such as « and °, already lie in the 0xA1 to 0x17F range, so repeats
        // are dropped before the atlas is built.
        return list.Distinct().ToArray();
    }

    /// <summary>
    /// The zero spacing must match the DrawTextEx calls, or wrapping and alignment would drift from
    /// what is drawn.
    /// </summary>
    public Vector2 Measure(string s, float size) => MeasureTextEx(_font, s, size, 0f);

    /// <summary>Draws a label into a rectangle: wrapped, aligned, vertically centred, with a soft shadow.</summary>
    public unsafe void Draw(Text text, UiRectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) { return; }
        float size = MathF.Max(1f, text.FontSize * scale);
        // An unwrapped label uses infinity as its width, so resizing its rectangle does not force
        // a new layout.
        var layout = LayoutOf(text, size, text.Wrap ? rect.Width : float.PositiveInfinity);
        var color = text.FinalColor;
        if (color.A == 0) { return; }
        float lineH = size * 1.15f;
        // Centres the block of lines, then each line within its own height. At size 20 the line
        // height is 23, so two lines in a rectangle 100 high at Y 0 start at about 27 + 1.5 =
        // 28.5.
        float y = rect.Y + (rect.Height - lineH * layout.Lines.Length) / 2f + (lineH - size) / 2f;
        float shadow = MathF.Max(1f, 1.6f * scale);
        // The shadow's alpha follows the text's, so both fade together.
        var shadowColor = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            float w = layout.Widths[i];
            float x = text.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            // Each line holds at least its zero byte, so the pointer is not null even for a blank
            // line.
            fixed (byte* p = layout.Lines[i])
            {
                // Whole-pixel positions keep the glyph edges from blurring.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
                int bytes = layout.Lines[i].Length - 1;
                if (text.Shadow)
                {
                    Stats?.Text(bytes);
                    DrawTextEx(_font, (sbyte*)p, pos + new Vector2(shadow * 0.6f, shadow), size, 0f, shadowColor);
                }
                Stats?.Text(bytes);
                DrawTextEx(_font, (sbyte*)p, pos, size, 0f, color.ToRl());
            }
        }
    }

    /// <summary>Draws a short string at a point (overlay, shortcut badges); allocates, so keep it for small things.</summary>
    public void DrawPlain(string s, Vector2 pos, float size, Color color)
    {
        Stats?.Text(s.Length);
        DrawTextEx(_font, s, pos, size, 0f, color.ToRl());
    }

    private Layout LayoutOf(Text text, float size, float width)
    {
        // The floats are compared exactly on purpose: any change of size or width calls for a new
        // layout.
        if (_cache.TryGetValue(text, out var l) && l.Value == text.Value && l.Size == size && l.Width == width) { return l; }
        // Pruning runs only on a miss, and the cache can stay above 512 when that many labels are
        // active.
        if (_cache.Count > 512) { Prune(); }
        var lines = Wrap(text.Value, size, width);
        l = new Layout(text.Value, size, width, new byte[lines.Count][], new float[lines.Count]);
        for (int i = 0; i < lines.Count; i++)
        {
            l.Lines[i] = Utf8Z(lines[i]);
            l.Widths[i] = Measure(lines[i], size).X;
        }
        _cache[text] = l;
        return l;
    }

    private List<string> Wrap(string value, float size, float width)
    {
        var result = new List<string>();
        foreach (string para in value.Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || Measure(para, size).X <= width) { result.Add(para); continue; }
            var line = new StringBuilder();
            foreach (string word in para.Split(' '))
            {
                string tryLine = line.Length == 0 ? word : line + " " + word;
                // A word goes on an empty line even if it is too wide, and is not split. With
                // width 100, a space of 5 and words of 40, 50 and 30, the first two fit at 95 and
                // the third would reach 130, so it starts a new line.
                if (line.Length > 0 && Measure(tryLine, size).X > width)
                {
                    result.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else { line.Clear().Append(tryLine); }
            }
            result.Add(line.ToString());
        }
        return result;
    }

    private void Prune()
    {
        var dead = new List<Text>();
        // Inactive labels are dropped along with destroyed ones; if shown again, they are simply
        // laid out anew.
        foreach (var t in _cache.Keys) { if (t.IsDestroyed || !t.IsActiveAndEnabled) { dead.Add(t); } }
        foreach (var t in dead) { _cache.Remove(t); }
    }

    private static byte[] Utf8Z(string s)
    {
        // The extra byte stays zero from allocation and ends the string for raylib's C text
        // functions.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    public void Dispose()
    {
        if (_owned) { UnloadFont(_font); }
        _cache.Clear();
    }

    /// <summary>
    /// Lines and Widths run in parallel, one entry per line. Width is the wrap limit the layout was
    /// made for, while Widths holds the measured results.
    /// </summary>
    private sealed record Layout(string Value, float Size, float Width, byte[][] Lines, float[] Widths);
}
