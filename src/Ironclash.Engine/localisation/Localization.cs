using System.Globalization;
using System.Text.Json;

namespace Ironclash.Platform.Localisation;

/// <summary>
/// String tables per locale, read from "&lt;table&gt;.&lt;code&gt;.json" files (one JSON object of key to text).
/// Tables load at the first frame start so that the loader scene can show its wait; lookups made before
/// that finish then. A key missing in the selected locale falls back to English, then to the key itself.
/// The selected locale persists in the store under "selected-locale". A counted word is a plural choice
/// (<see cref="PluralRules"/>), so each language gives it the form its own rules want.
/// </summary>
public sealed class Localization : IEngineSystem
{
    public const string SelectedLocaleKey = "selected-locale";
    public const string DefaultLocaleCode = "en";

    private static readonly Dictionary<string, string> NativeNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["ru"] = "Русский",
        ["de"] = "Deutsch",
    };

    private readonly string _directory;
    private readonly KeyValueStore _store;
    // locale code -> table name -> key -> text
    private readonly Dictionary<string, Dictionary<string, Dictionary<string, string>>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<LocalizedString> _pending = [];
    private readonly List<Locale> _locales = [];
    private Locale _selected;

    public Localization(KeyValueStore store, string? directory = null)
    {
        _store = store;
        _directory = directory ?? Path.Combine(AppContext.BaseDirectory, "assets", "locales");
        string code = store.GetString(SelectedLocaleKey, DefaultLocaleCode);
        _selected = new Locale(code, NativeNames.GetValueOrDefault(code, code));
    }

    /// <summary>Creates the service and registers it on the engine.</summary>
    public static Localization Install(Engine engine, string? directory = null)
    {
        var loc = new Localization(engine.Store, directory);
        engine.SetService(loc);
        return loc;
    }

    public LocalizationInitialization InitializationOperation { get; } = new();

    /// <summary>Locales with at least one table, English first, then by code.</summary>
    public IReadOnlyList<Locale> AvailableLocales => _locales;

    public event Action<Locale>? LocaleChanged;

    /// <summary>The interface language; setting it stores its code and raises <see cref="LocaleChanged"/>.</summary>
    public Locale SelectedLocale
    {
        get => _selected;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (string.Equals(value.Code, _selected.Code, StringComparison.OrdinalIgnoreCase)) { return; }
            _selected = value;
            _store.SetString(SelectedLocaleKey, value.Code);
            _store.Flush();
            LocaleChanged?.Invoke(value);
        }
    }

    /// <summary>Starts a lookup; {0}, {1}... in the text take <paramref name="args"/>.</summary>
    public LocalizedString GetLocalizedString(string table, string key, params object?[] args)
    {
        var op = new LocalizedString(table, key, args ?? []);
        if (InitializationOperation.IsDone) { op.Complete(Resolve(op)); }
        else { _pending.Add(op); }
        return op;
    }

    /// <summary>The text of a key at once; only valid after initialisation (tests and tools).</summary>
    public string Lookup(string table, string key, params object?[] args)
    {
        EnsureLoaded();
        return Resolve(new LocalizedString(table, key, args ?? []));
    }

    /// <summary>
    /// The text of a key in the selected language once the tables are loaded, else (or when no table has the
    /// key) <paramref name="fallback"/> formatted with the same placeholders and the default language's plural
    /// choices: for a screen that must show something on its first frame.
    /// </summary>
    public static string TextOr(Engine engine, string table, string key, string fallback, params object?[] args)
    {
        args ??= [];
        if (engine.TryService<Localization>() is { InitializationOperation.IsDone: true } loc)
        {
            string found = loc.Lookup(table, key, args);
            if (found != key) { return found; }
        }
        return args.Length == 0 ? fallback
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, PluralRules.Choose(DefaultLocaleCode, fallback, args), args);
    }

    public bool HasKey(string locale, string table, string key) =>
        _tables.TryGetValue(locale, out var t) && t.TryGetValue(table, out var keys) && keys.ContainsKey(key);

    /// <summary>A key's text as the table holds it, plural choices and placeholders unresolved; null when the locale lacks it.</summary>
    public string? Raw(string locale, string table, string key) => Find(locale, table, key);

    public IReadOnlyCollection<string> Keys(string locale, string table) =>
        _tables.TryGetValue(locale, out var t) && t.TryGetValue(table, out var keys) ? keys.Keys : [];

    void IEngineSystem.FrameStart(Engine engine)
    {
        if (!InitializationOperation.IsDone) { EnsureLoaded(); }
    }

    /// <summary>Loads the tables now if not done yet, and completes the waiting lookups.</summary>
    public void EnsureLoaded()
    {
        if (InitializationOperation.IsDone) { return; }
        Load();
        InitializationOperation.IsDone = true;
        var waiting = _pending.ToArray();
        _pending.Clear();
        foreach (var op in waiting) { op.Complete(Resolve(op)); }
    }

    private void Load()
    {
        var started = DateTime.UtcNow;
        if (Directory.Exists(_directory))
        {
            foreach (string path in Directory.EnumerateFiles(_directory, "*.json"))
            {
                // "Texts.en.json" -> table "Texts", locale "en"
                string[] parts = Path.GetFileNameWithoutExtension(path).Split('.');
                if (parts.Length != 2) { continue; }
                try
                {
                    var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
                    if (entries is null) { continue; }
                    if (!_tables.TryGetValue(parts[1], out var byTable))
                    {
                        byTable = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
                        _tables[parts[1]] = byTable;
                    }
                    byTable[parts[0]] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                {
                    Log.Error($"localisation: {Path.GetFileName(path)} is unreadable: {e.Message}");
                }
            }
        }
        else
        {
            Log.Error($"localisation: no locale folder at {_directory}");
        }
        _locales.Clear();
        foreach (string code in _tables.Keys.OrderBy(c => c == DefaultLocaleCode ? 0 : 1).ThenBy(c => c, StringComparer.Ordinal))
        {
            _locales.Add(new Locale(code, NativeNames.GetValueOrDefault(code, code)));
        }
        var match = _locales.FirstOrDefault(l => string.Equals(l.Code, _selected.Code, StringComparison.OrdinalIgnoreCase));
        if (match is not null) { _selected = match; }
        Log.Info($"localisation: {_locales.Count} locales loaded in {(DateTime.UtcNow - started).TotalMilliseconds:0} ms");
    }

    private string Resolve(LocalizedString op)
    {
        string language = _selected.Code;
        string? pattern = Find(language, op.Table, op.Key);
        if (pattern is null)
        {
            language = DefaultLocaleCode;
            pattern = Find(language, op.Table, op.Key);
        }
        if (pattern is null) { return op.Key; }
        if (op.Arguments.Length == 0) { return pattern; }
        // a counted word takes the form the count asks for in the text's own language
        pattern = PluralRules.Choose(language, pattern, op.Arguments);
        try
        {
            return string.Format(Culture(language), pattern, op.Arguments);
        }
        catch (FormatException)
        {
            Log.Warn($"localisation: \"{op.Key}\" in {_selected.Code} does not fit its {op.Arguments.Length} arguments");
            return pattern;
        }
    }

    private string? Find(string locale, string table, string key) =>
        _tables.TryGetValue(locale, out var t) && t.TryGetValue(table, out var keys) && keys.TryGetValue(key, out var text) ? text : null;

    private static CultureInfo Culture(string code)
    {
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
