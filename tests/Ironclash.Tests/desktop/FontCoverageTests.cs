/*
 * Compares the code points of a locale's text values with those GameFont offers, so a translation
 * cannot ship a character the font lacks.
 */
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
}
