/*
 * Runs Localization against JSON string tables written to temporary folders, one file per table
 * and locale. The tests load it in two ways: installed on an Engine, where pending lookups finish
 * with a frame, or built directly on a KeyValueStore and loaded with EnsureLoaded. The store's
 * "selected-locale" entry decides the language, so tests that need another one write it before
 * loading. Lookup returns a string at once, while GetLocalizedString returns an operation to poll,
 * subscribe to or wait on.
 */
namespace Ironclash.Tests.Platform.Localisation;

/// <summary>Loading, lookups, fallbacks and the selected language, on string tables of the tests' own.</summary>
public class LocalizationTests
{
    [Fact]
    public void Lookups_before_loading_complete_on_the_first_frame_and_later_ones_at_once()
    {
        using var tables = new TableFolder();
        var engine = new Engine();
        var loc = Localization.Install(engine, tables.Path);
        var early = loc.GetLocalizedString("Texts", "wins", 2);
        string? seen = null;
        early.Completed += op => seen = op.Result;
        // Checked before any frame has run, since the frame below completes both the loading and
        // this lookup.
        Assert.False(early.IsDone);
        Assert.False(loc.InitializationOperation.IsDone);

        engine.Frame(0.02f);
        Assert.True(loc.InitializationOperation.IsDone);
        Assert.True(early.IsDone);
        Assert.Equal("PLAYER 2 WINS!", seen);

        var late = loc.GetLocalizedString("Texts", "resets", 5, 17);
        Assert.True(late.IsDone);
        Assert.Equal("Resets in 5 h 17 min", late.Result);
        string? lateSeen = null;
        // Subscribing to an operation that is already done still runs the handler at once;
        // otherwise lateSeen would stay null.
        late.Completed += op => lateSeen = op.Result;
        Assert.Equal(late.Result, lateSeen);
    }

    private sealed class Waiter : Component
    {
        public string? Text;
        public IEnumerator<Wait> Wait(LocalizedString op)
        {
            // The operation itself is yielded, so Result is read only once the task resumes with
            // the lookup done.
            yield return op;
            Text = op.Result;
        }
    }

    [Fact]
    public void A_timed_task_can_wait_for_a_lookup()
    {
        using var tables = new TableFolder();
        var engine = new Engine();
        var loc = Localization.Install(engine, tables.Path);
        var waiter = engine.CreateObject("w").AddComponent<Waiter>();
        waiter.StartTask(waiter.Wait(loc.GetLocalizedString("Texts", "level", 12)));
        Assert.Null(waiter.Text);
        // One frame is enough both to finish loading and to resume the waiting task.
        engine.Frame(0.02f);
        Assert.Equal("LEVEL 12", waiter.Text);
    }

    [Fact]
    public void Missing_keys_fall_back_to_english_then_to_the_key()
    {
        string dir = Directory.CreateTempSubdirectory("ironclash-loc").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Texts.en.json"), """{"a": "A en", "b": "B en {0}"}""");
            File.WriteAllText(Path.Combine(dir, "Texts.ru.json"), """{"a": "A ru"}""");
            // This table has no English file, so its lookup must succeed from the Russian one
            // alone.
            File.WriteAllText(Path.Combine(dir, "Other.ru.json"), """{"a": "other"}""");
            var store = new KeyValueStore();
            store.SetString("selected-locale", "ru");
            var loc = new Localization(store, dir);
            loc.EnsureLoaded();
            Assert.Equal("ru", loc.SelectedLocale.Code);
            Assert.Equal("A ru", loc.Lookup("Texts", "a"));
            // "b" exists only in English, and the fallback pattern is still formatted with the
            // argument.
            Assert.Equal("B en 3", loc.Lookup("Texts", "b", 3));
            Assert.Equal("zzz", loc.Lookup("Texts", "zzz"));
            Assert.Equal("other", loc.Lookup("Other", "a"));
            // A table without any file behaves like a missing key: the key comes back and nothing
            // is thrown.
            Assert.Equal("a", loc.Lookup("Missing", "a"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_pattern_that_does_not_fit_its_arguments_comes_back_unformatted()
    {
        using var tables = new TableFolder();
        var loc = tables.Load();
        // The pattern needs two arguments and gets one, so even the 5 is not filled in.
        Assert.Equal("Resets in {0} h {1} min", loc.Lookup("Texts", "resets", 5));
    }

    [Fact]
    public void Selected_locale_defaults_to_english_and_persists_in_the_store_on_disk()
    {
        using var tables = new TableFolder();
        string dir = Directory.CreateTempSubdirectory("ironclash-locstore").FullName;
        try
        {
            string path = Path.Combine(dir, "store.json");
            var loc = tables.Load(new KeyValueStore(path));
            Assert.Equal("en", loc.SelectedLocale.Code);
            var changes = new List<string>();
            loc.LocaleChanged += l => changes.Add(l.Code);
            loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
            // Assigning the locale already selected raises no event, which is why the list below
            // holds a single "de".
            loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
            Assert.Equal(["de"], changes);
            // A second store reads the same file, so the setter must have written the choice
            // through without a separate save call.
            Assert.Equal("de", new KeyValueStore(path).GetString("selected-locale"));

            var again = tables.Load(new KeyValueStore(path));
            Assert.Equal("de", again.SelectedLocale.Code);
            Assert.Equal("STUFE 3", again.Lookup("Texts", "level", 3));
            Assert.Equal("SPIELER 1 GEWINNT!", again.Lookup("Texts", "wins", 1));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unknown_stored_locale_is_kept_and_reads_english_texts()
    {
        using var tables = new TableFolder();
        var store = new KeyValueStore();
        store.SetString("selected-locale", "fr");
        var loc = tables.Load(store);
        Assert.Equal("fr", loc.SelectedLocale.Code);
        // "fr" has no table file, so it can be selected without being listed as available.
        Assert.DoesNotContain(loc.AvailableLocales, l => l.Code == "fr");
        Assert.Equal("Come back tomorrow", loc.Lookup("Texts", "tomorrow"));
    }
}
