namespace Ironclash.Tests.Platform.Localisation;

public class PluralRulesTests
{
    // the CLDR cardinal categories of these counts (integers; a visible fraction is "other" in Russian)
    [Theory]
    [InlineData("ru", "1", PluralCategory.One)]
    [InlineData("ru", "2", PluralCategory.Few)]
    [InlineData("ru", "5", PluralCategory.Many)]
    [InlineData("ru", "11", PluralCategory.Many)]
    [InlineData("ru", "12", PluralCategory.Many)]
    [InlineData("ru", "14", PluralCategory.Many)]
    [InlineData("ru", "21", PluralCategory.One)]
    [InlineData("ru", "22", PluralCategory.Few)]
    [InlineData("ru", "25", PluralCategory.Many)]
    [InlineData("ru", "111", PluralCategory.Many)]
    [InlineData("ru", "0", PluralCategory.Many)]
    [InlineData("ru", "104", PluralCategory.Few)]
    [InlineData("ru", "1.5", PluralCategory.Other)]
    [InlineData("ru-RU", "3", PluralCategory.Few)]
    [InlineData("en", "1", PluralCategory.One)]
    [InlineData("en", "0", PluralCategory.Other)]
    [InlineData("en", "2", PluralCategory.Other)]
    [InlineData("en", "21", PluralCategory.Other)]
    [InlineData("en", "1.0", PluralCategory.Other)]
    [InlineData("de", "1", PluralCategory.One)]
    [InlineData("de", "11", PluralCategory.Other)]
    [InlineData("de", "0", PluralCategory.Other)]
    // a language without rules of its own counts as English does
    [InlineData("fr", "1", PluralCategory.One)]
    [InlineData("fr", "3", PluralCategory.Other)]
    public void Counts_fall_into_their_cldr_categories(string locale, string count, PluralCategory expected) =>
        Assert.Equal(expected, PluralRules.Of(locale, decimal.Parse(count, System.Globalization.CultureInfo.InvariantCulture)));

    [Theory]
    [InlineData("ru", 1, "Купите ещё 1 уровень")]
    [InlineData("ru", 3, "Купите ещё 3 уровня")]
    [InlineData("ru", 11, "Купите ещё 11 уровней")]
    [InlineData("ru", 21, "Купите ещё 21 уровень")]
    [InlineData("en", 1, "Buy 1 more level")]
    [InlineData("en", 4, "Buy 4 more levels")]
    public void A_text_takes_the_form_of_its_count_in_its_own_language_and_english_fills_a_missing_key(string locale, int count, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("ironclash-plural").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Texts.en.json"), """{"buy": "Buy {0} more {0|one:level|other:levels}", "only_en": "{0} {0|one:tank|other:tanks}"}""");
            File.WriteAllText(Path.Combine(dir, "Texts.ru.json"), """{"buy": "Купите ещё {0} {0|one:уровень|few:уровня|many:уровней|other:уровня}"}""");
            var store = new KeyValueStore();
            store.SetString("selected-locale", locale);
            var loc = new Localization(store, dir);
            loc.EnsureLoaded();
            Assert.Equal(expected, loc.Lookup("Texts", "buy", count));
            // a key only English has counts by the English rule even in Russian: 2 tanks, not a Russian "few" form
            Assert.Equal("2 tanks", loc.Lookup("Texts", "only_en", 2));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Braces_and_choices_mix_with_ordinary_placeholders()
    {
        // escaped braces and plain placeholders are left for string.Format
        Assert.Equal("{{0}} {0} tank, {1}", PluralRules.Choose("en", "{{0}} {0} {0|one:tank|other:tanks}, {1}", [1, 2]));
        // a choice without the form asked for falls back to "other"; without an argument it is "other" too
        Assert.Equal("x stuff", PluralRules.Choose("ru", "x {0|one:thing|other:stuff}", [5]));
        Assert.Equal("stuff", PluralRules.Choose("en", "{3|one:thing|other:stuff}", [1]));
    }
}
