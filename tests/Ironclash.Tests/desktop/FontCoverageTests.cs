using System.Text.Json;
using Ironclash.Desktop.Backend;

namespace Ironclash.Tests.Desktop;

public class FontCoverageTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ru")]
    public void The_font_has_a_glyph_for_every_letter_of_the_shipped_texts(string locale)
    {
        var glyphs = GameFont.Codepoints().ToHashSet();
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "locales", $"Texts.{locale}.json");
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        // Runes keep a surrogate pair as one code point; the line break is left out because it
        // needs no glyph.
        var missing = texts.Values.SelectMany(t => t.EnumerateRunes()).Where(r => r.Value != '\n' && !glyphs.Contains(r.Value)).Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, $"no glyph for: {string.Join(" ", missing)}");
    }

    [Theory]
    [InlineData("Жук #1 Größe", "Жук #1 Größe")]
    [InlineData("tank 🙂 中", "tank \uFFFD \uFFFD")]
    [InlineData("a\tb\nc", "a\uFFFDb\nc")]
    public void A_character_the_font_lacks_is_drawn_as_the_fallback_glyph_never_as_a_question_mark(string typed, string drawn)
    {
        Assert.Equal(drawn, GameFont.Printable(typed));
        // the fallback is a glyph of its own in the font, not raylib's stand-in for a missing one
        using var font = GameFont.ForMeasuring();
        Assert.NotEqual(font.Measure("?", 40f).X, font.Measure(GameFont.FallbackGlyph.ToString(), 40f).X);
        Assert.Equal(font.Measure(drawn, 40f), font.Measure(typed, 40f));
    }

    [Fact]
    public async Task The_atlas_rasterised_beside_the_window_packs_every_glyph_where_the_measuring_font_has_it_with_its_mipmaps()
    {
        // made on a worker thread, as the start-up makes it while the window opens
        using var atlas = (await Task.Run(() => GameFont.Rasterize()))!;
        using var measuring = GameFont.ForMeasuring();
        Assert.Equal(GameFont.Codepoints().Length, atlas.GlyphCount);
        Assert.Equal(measuring.Font.GlyphCount, atlas.GlyphCount);
        for (int i = 0; i < atlas.GlyphCount; i++)
        {
            var a = atlas.RectOf(i);
            var m = measuring.GlyphRect(i);
            Assert.True((a.X, a.Y, a.Width, a.Height) == (m.X, m.Y, m.Width, m.Height), $"glyph {i} at {a.X},{a.Y} {a.Width}x{a.Height}, measured at {m.X},{m.Y} {m.Width}x{m.Height}");
        }
        // every level down to one pixel, so trilinear filtering has them all
        var (w, h) = atlas.Size;
        Assert.Equal((int)Math.Log2(Math.Max(w, h)) + 1, atlas.Levels);
    }

    [Fact]
    public void A_word_wider_than_its_box_is_broken_where_the_line_ends()
    {
        using var font = GameFont.ForMeasuring();
        var text = new Text { Value = "Logged in as a.rather.long.player.name@example.org", FontSize = 24f };
        var box = new UiRectangle(0f, 0f, 200f, 400f);
        var ink = font.InkBox(text, box, 1f)!.Value;
        Assert.InRange(ink.Width, 150f, 200f);
        // "Logged in as" and the address over at least two more lines
        Assert.True(ink.Height >= 24f * 1.15f * 2f + 24f, $"{ink.Height}");
    }
}
