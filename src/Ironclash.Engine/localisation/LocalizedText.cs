namespace Ironclash.Platform.Localisation;

/// <summary>
/// Keeps a label's text in the selected language: looks its key up when enabled and again whenever
/// the language changes, so switching it in the settings changes every visible label at once. A key
/// the tables lack shows <see cref="Fallback"/>, or the key when there is none. A label that other code
/// wrote since this component last did (a countdown, a status) is left to that code until the next
/// <see cref="Set"/>.
/// </summary>
public sealed class LocalizedText : Component
{
    private Localization? _subscribed;
    private LocalizedString? _pending;
    // what this component last put on the label: a label written by other code since then is theirs
    private string? _written;

    public string Table { get; set; } = "Texts";
    public string Key { get; set; } = "";
    public object?[] Arguments { get; set; } = [];
    /// <summary>Shown while the key is unknown; null leaves the label as it is.</summary>
    public string? Fallback { get; set; }

    /// <summary>The lookup of the last refresh.</summary>
    public LocalizedString? Lookup => _pending;

    /// <summary>Switches to a new key and arguments and looks it up now.</summary>
    public LocalizedString? Set(string key, params object?[] args)
    {
        Key = key;
        Arguments = args;
        _written = GetComponent<Text>()?.Value;
        return Refresh();
    }

    protected internal override void OnEnable()
    {
        var loc = Engine.TryService<Localization>();
        if (loc is not null && _subscribed != loc)
        {
            loc.LocaleChanged += OnLocaleChanged;
            _subscribed = loc;
        }
        Refresh();
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed is not null) { _subscribed.LocaleChanged -= OnLocaleChanged; }
        _subscribed = null;
    }

    private void OnLocaleChanged(Locale _)
    {
        if (!IsDestroyed) { Refresh(); }
    }

    public LocalizedString? Refresh()
    {
        if (Key.Length == 0) { return null; }
        var loc = Engine.TryService<Localization>();
        if (loc is null) { return null; }
        var lookup = loc.GetLocalizedString(Table, Key, Arguments);
        _pending = lookup;
        lookup.Completed += done =>
        {
            // a later refresh wins over an older lookup that completes after it
            if (IsDestroyed || _pending != done) { return; }
            var text = GetComponent<Text>();
            if (text is null) { return; }
            if (_written is not null && text.Value != _written) { return; }
            text.Value = done.Result != done.Key ? done.Result : Fallback ?? done.Result;
            _written = text.Value;
        };
        return lookup;
    }
}
