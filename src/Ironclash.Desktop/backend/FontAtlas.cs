using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// The game font's glyphs rasterised and packed into an atlas image, without a GL context: the costly part of
/// loading the font (about 0.1 s for its 425 glyphs), so it can run on a worker thread while the window opens.
/// <see cref="GameFont"/> uploads the image, with its mipmaps, as its texture on the main thread. The glyphs, rectangles, padding
/// and packing are those raylib's own font loading gives, so text looks and measures the same.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    private Font _font;
    private Raylib_cs.Image _atlas;
    private bool _taken;

    private FontAtlas(Font font, Raylib_cs.Image atlas)
    {
        _font = font;
        _atlas = atlas;
    }

    /// <summary>The font file's glyphs at <paramref name="size"/> for <paramref name="codepoints"/>; null when the file is missing or unreadable.</summary>
    public static FontAtlas? Rasterize(string path, int size, int[] codepoints, int padding)
    {
        if (!File.Exists(path)) { return null; }
        byte[] data = File.ReadAllBytes(path);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = padding };
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            font.Glyphs = LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        }
        if (font.Glyphs == null) { return null; }
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, padding, 0);
        font.Recs = recs;
        // as raylib's loader leaves them: each glyph's image cut from the atlas (what image text drawing reads)
        for (int i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }
        // the mipmaps too (trilinear filtering keeps small text smooth): made on the GPU they cost the main
        // thread ~0.1 s under a software renderer, here they cost the worker a few milliseconds
        ImageMipmaps(&atlas);
        return new FontAtlas(font, atlas);
    }

    public int GlyphCount => _font.GlyphCount;
    /// <summary>Where glyph <paramref name="i"/> lies in the atlas.</summary>
    public Rectangle RectOf(int i) => _font.Recs[i];
    /// <summary>The atlas image's levels (its mipmaps included).</summary>
    public int Levels => _atlas.Mipmaps;
    public (int Width, int Height) Size => (_atlas.Width, _atlas.Height);

    /// <summary>The font with its atlas uploaded as a texture (needs the window's GL context, so the main thread); once.</summary>
    public Font Upload()
    {
        if (_taken) { throw new InvalidOperationException("the atlas was uploaded already"); }
        _taken = true;
        _font.Texture = LoadTextureFromImage(_atlas);
        UnloadImage(_atlas);
        return _font;
    }

    /// <summary>Lets go of an atlas that was never uploaded (an uploaded one belongs to its font).</summary>
    public void Dispose()
    {
        if (_taken) { return; }
        _taken = true;
        UnloadImage(_atlas);
        UnloadFontData(_font.Glyphs, _font.GlyphCount);
        MemFree(_font.Recs);
    }
}
