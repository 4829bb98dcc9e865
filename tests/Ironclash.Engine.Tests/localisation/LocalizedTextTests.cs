/*
 * Checks how a LocalizedText component keeps the Text on the same object in step with the selected
 * language. Each test loads the tables up front through Loaded, builds a label, then changes the
 * locale or the text and reads the value straight away, without running a frame.
 */
namespace Ironclash.Tests.Platform.Localisation;

public sealed class LocalizedTextTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own folder, deleted by
    /// Dispose.
    /// </summary>
    private readonly TableFolder _tables = new();

    public void Dispose() => _tables.Dispose();

    private (Engine Engine, Localization Loc) Loaded()
    {
        var engine = new Engine(new EngineOptions { DeviceId = "dev-localized-text" });
        var loc = Localization.Install(engine, _tables.Path);
        // Loads at once, so labels can be set without a frame first.
        loc.EnsureLoaded();
        return (engine, loc);
    }

    private static (Text Text, LocalizedText Key) Label(Engine engine, string key, params object?[] args)
    {
        var go = engine.CreateObject("Label");
        var text = go.AddComponent<Text>();
        var localized = go.AddComponent<LocalizedText>();
        localized.Set(key, args);
        return (text, localized);
    }

    [Fact]
    public void A_label_follows_every_language_change_with_its_arguments()
    {
        var (engine, loc) = Loaded();
        var (text, _) = Label(engine, "level", 7);
        Assert.Equal("LEVEL 7", text.Value);
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "ru");
        Assert.Equal("УРОВЕНЬ 7", text.Value);
        // Set is not called again: the component keeps the key and the 7 and formats them anew per
        // language.
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "en");
        Assert.Equal("LEVEL 7", text.Value);
    }

    [Fact]
    public void A_label_other_code_wrote_since_is_left_to_it_until_the_next_set()
    {
        var (engine, loc) = Loaded();
        var (text, localized) = Label(engine, "info");
        text.Value = "Raid ready in 50 min";
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
        Assert.Equal("Raid ready in 50 min", text.Value);
        // Set takes the label back and writes it in German, the language chosen meanwhile.
        localized.Set("info");
        Assert.Equal("13 Bots zugleich", text.Value);
    }

    [Fact]
    public void A_key_the_tables_lack_shows_the_fallback()
    {
        var (engine, _) = Loaded();
        var go = engine.CreateObject("Label");
        var text = go.AddComponent<Text>();
        var localized = go.AddComponent<LocalizedText>();
        // Given before Set, the call that resolves the text here.
        localized.Fallback = "Fallback";
        localized.Set("_no_such_key");
        Assert.Equal("Fallback", text.Value);
    }
}
