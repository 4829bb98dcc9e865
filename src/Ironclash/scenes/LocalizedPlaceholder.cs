namespace Ironclash.Scenes;

/// <summary>
/// Keeps a text field's placeholder in the selected language: looked up when enabled and again on every
/// language change, so a field built under one language does not keep its hint after a switch.
/// </summary>
public sealed class LocalizedPlaceholder : Component
{
    private Localization? _subscribed;

    public string Key { get; private set; } = "";

    /// <summary>Switches to a key and looks it up now.</summary>
    public void Set(string key)
    {
        Key = key;
        Refresh();
    }

    protected override void OnEnable()
    {
        var loc = Engine.TryService<Localization>();
        if (loc is not null && _subscribed != loc)
        {
            if (_subscribed is not null) { _subscribed.LocaleChanged -= OnLocaleChanged; }
            loc.LocaleChanged += OnLocaleChanged;
            _subscribed = loc;
        }
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) { _subscribed.LocaleChanged -= OnLocaleChanged; }
        _subscribed = null;
    }

    private void OnLocaleChanged(Locale _)
    {
        if (!IsDestroyed) { Refresh(); }
    }

    private void Refresh()
    {
        if (Key.Length == 0 || Engine.TryService<Localization>() is not { } loc) { return; }
        string key = Key;
        loc.GetLocalizedString("Texts", key).Completed += done =>
        {
            if (!IsDestroyed && done.Result != key && GetComponent<InputField>() is { } field) { field.Placeholder = done.Result; }
        };
    }
}
