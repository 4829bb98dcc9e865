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
    private const int AtlasSize = 64;
    // raylib's padding around each glyph of a loaded font's atlas
    private const int GlyphPadding = 4;

    // a line's height over the font size
    private const float LineSpacing = 1.15f;

    /// <summary>What a character the atlas lacks is drawn as.</summary>
    public const char FallbackGlyph = '\uFFFD';
    private static readonly HashSet<int> Loaded = [.. Codepoints()];

    private readonly Dictionary<Text, Layout> _cache = [];
    private readonly bool _owned;
    private readonly bool _measureOnly;
    private Font _font;

    /// <param name="atlas">The glyphs already rasterised (<see cref="Rasterize"/>, on a worker thread while the window opened); read from the file here when null.</param>
    public GameFont(string? path = null, Task<FontAtlas?>? atlas = null)
    {
        path ??= DefaultPath;
        var glyphs = atlas is not null ? atlas.GetAwaiter().GetResult() : Rasterize(path);
        if (glyphs is not null)
        {
            _font = glyphs.Upload();
            if (_font.Texture.Id != 0)
            {
                _owned = true;
                if (_font.Texture.Mipmaps <= 1) { GenTextureMipmaps(ref _font.Texture); }
                SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                Log.Info($"font {Path.GetFileName(path)} loaded with {_font.GlyphCount} glyphs");
                return;
            }
            UnloadFont(_font);
        }
        Log.Warn($"font {path} missing or unreadable; using raylib's built-in font (no Cyrillic)");
        _font = GetFontDefault();
    }

    private static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);

    /// <summary>The game font's glyphs rasterised and packed, ready for <see cref="GameFont(string?, Task{FontAtlas?}?)"/>; needs no window, so any thread may call it.</summary>
    public static FontAtlas? Rasterize(string? path = null) => FontAtlas.Rasterize(path ?? DefaultPath, AtlasSize, Codepoints(), GlyphPadding);

    private GameFont(Font measuring)
    {
        _font = measuring;
        _measureOnly = true;
    }

    /// <summary>
    /// The game font's glyph metrics without a window: the same file, atlas size and packing as the
    /// drawing font, with no texture, so labels can be laid out and measured headless exactly as drawn.
    /// </summary>
    public static unsafe GameFont ForMeasuring(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);
        byte[] data = File.ReadAllBytes(path);
        int[] cps = Codepoints();
        var font = new Font { BaseSize = AtlasSize, GlyphCount = cps.Length, GlyphPadding = GlyphPadding };
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            font.Glyphs = LoadFontData(d, data.Length, AtlasSize, c, cps.Length, FontType.Default);
        }
        if (font.Glyphs == null) { throw new InvalidDataException($"font {path} is unreadable"); }
        Rectangle* recs = null;
        // the atlas packing gives each glyph's rectangle, which the measuring reads where a glyph has no advance
        var atlas = GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, AtlasSize, GlyphPadding, 0);
        font.Recs = recs;
        UnloadImage(atlas);
        var measuring = new GameFont(font);
        // raylib measures a texture-less font only while no window is open in the process
        if (measuring.Measure("W", AtlasSize).X <= 0f)
        {
            measuring.Dispose();
            throw new InvalidOperationException("a measuring font measures nothing in a process with a window open");
        }
        return measuring;
    }

    public Font Font => _font;
    /// <summary>Where glyph <paramref name="i"/> (of <see cref="Codepoints"/>) lies in the font's atlas.</summary>
    public unsafe Rectangle GlyphRect(int i) => _font.Recs[i];
    /// <summary>Where text calls are counted; the renderer's.</summary>
    internal RenderStats? Stats { get; set; }

    /// <summary>ASCII, Latin-1 and Latin Extended-A (German texts, typed names), the Cyrillic block U+0400..U+045F, the typographic marks and arrows the texts use, and the replacement character that stands in for any other.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) { list.Add(c); }
        for (int c = 0xA1; c <= 0x17F; c++) { list.Add(c); }
        for (int c = 0x400; c <= 0x45F; c++) { list.Add(c); }
        list.AddRange(['—', '«', '»', '№', '…', '–', '•', '×', '°', '←', '↑', '→', '↓', '▼', FallbackGlyph]);
        return list.Distinct().ToArray();
    }

    public Vector2 Measure(string s, float size) => MeasureTextEx(_font, Printable(s), size, 0f);

    /// <summary>
    /// The text with every character the atlas lacks (an emoji, a script the game does not ship) replaced by
    /// <see cref="FallbackGlyph"/>, so it is drawn as a visible box-like mark instead of raylib's "?", which reads as typed text.
    /// </summary>
    public static string Printable(string s)
    {
        int i = 0;
        while (i < s.Length && s[i] < 0x80 && (s[i] >= 32 || s[i] == '\n')) { i++; }
        if (i == s.Length) { return s; }
        var sb = new StringBuilder(s.Length);
        sb.Append(s, 0, i);
        foreach (var rune in s.AsSpan(i).EnumerateRunes())
        {
            if (rune.Value == '\n' || Loaded.Contains(rune.Value)) { sb.Append(rune.ToString()); }
            else { sb.Append(FallbackGlyph); }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Where a label's letters land when drawn into <paramref name="rect"/> at <paramref name="scale"/>: the box
    /// from the first line's top to the last line's foot, as wide as its widest line, placed as
    /// <see cref="Draw"/> places it (so it lies outside the rectangle when the text does not fit); null for an empty label.
    /// </summary>
    public UiRectangle? InkBox(Text text, UiRectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) { return null; }
        float size = MathF.Max(1f, text.FontSize * scale);
        var layout = LayoutOf(text, size, text.Wrap ? rect.Width : float.PositiveInfinity);
        float lineH = size * LineSpacing;
        float y = rect.Y + (rect.Height - lineH * layout.Lines.Length) / 2f + (lineH - size) / 2f;
        float widest = layout.Widths.Length == 0 ? 0f : layout.Widths.Max();
        float x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - widest,
            _ => rect.X + (rect.Width - widest) / 2f,
        };
        return new UiRectangle(x, y, widest, lineH * (layout.Lines.Length - 1) + size);
    }

    /// <summary>Draws a label into a rectangle: wrapped, aligned, vertically centred, with a soft shadow.</summary>
    public unsafe void Draw(Text text, UiRectangle rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) { return; }
        float size = MathF.Max(1f, text.FontSize * scale);
        var layout = LayoutOf(text, size, text.Wrap ? rect.Width : float.PositiveInfinity);
        var color = text.FinalColor;
        if (color.A == 0) { return; }
        float lineH = size * LineSpacing;
        float y = rect.Y + (rect.Height - lineH * layout.Lines.Length) / 2f + (lineH - size) / 2f;
        float shadow = MathF.Max(1f, 1.6f * scale);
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
            fixed (byte* p = layout.Lines[i])
            {
                var pos = new Vector2(MathF.Round(x), MathF.Round(y + i * lineH));
                int bytes = layout.Lines[i].Length - 1;
                if (text.Outline > 0f)
                {
                    // the rim: the letters in the dark colour at eight points around them
                    float o = MathF.Max(1f, text.Outline * scale);
                    var rim = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.9f));
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        Stats?.Text(bytes);
                        DrawTextEx(_font, (sbyte*)p, pos + new Vector2(MathF.Round(MathF.Cos(a) * o), MathF.Round(MathF.Sin(a) * o)), size, 0f, rim);
                    }
                }
                else if (text.Shadow)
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
        DrawTextEx(_font, Printable(s), pos, size, 0f, color.ToRl());
    }

    private Layout LayoutOf(Text text, float size, float width)
    {
        if (_cache.TryGetValue(text, out var l) && l.Value == text.Value && l.Size == size && l.Width == width) { return l; }
        if (_cache.Count > 512) { Prune(); }
        var lines = Wrap(Printable(text.Value), size, width);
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
            foreach (string whole in para.Split(' '))
            {
                string word = whole;
                string tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(tryLine, size).X > width)
                {
                    result.Add(line.ToString());
                    line.Clear();
                    tryLine = word;
                }
                // a word wider than the line (a long e-mail address) is broken where the line ends
                while (Measure(tryLine, size).X > width && tryLine.Length > 1)
                {
                    int fit = FittingPrefix(tryLine, size, width);
                    result.Add(tryLine[..fit]);
                    tryLine = tryLine[fit..];
                }
                line.Clear().Append(tryLine);
            }
            result.Add(line.ToString());
        }
        return result;
    }

    // the longest start of the text, one character at least, that fits the width (never splitting a surrogate pair)
    private int FittingPrefix(string text, float size, float width)
    {
        int fit = 1;
        for (int n = 1; n <= text.Length; n++)
        {
            if (n < text.Length && char.IsHighSurrogate(text[n - 1])) { continue; }
            if (Measure(text[..n], size).X > width) { break; }
            fit = n;
        }
        if (fit < text.Length && char.IsHighSurrogate(text[fit - 1])) { fit++; }
        return fit;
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
        else if (_measureOnly)
        {
            unsafe
            {
                UnloadFontData(_font.Glyphs, _font.GlyphCount);
                MemFree(_font.Recs);
            }
        }
        _cache.Clear();
    }

    /// <summary>
    /// Lines and Widths run in parallel, one entry per line. Width is the wrap limit the layout was
    /// made for, while Widths holds the measured results.
    /// </summary>
    private sealed record Layout(string Value, float Size, float Width, byte[][] Lines, float[] Widths);
}
