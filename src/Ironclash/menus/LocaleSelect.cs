
namespace Ironclash.Menus;

/// <summary>
/// The language button: each press selects the next of the available languages, after the last the
/// first. Does nothing until the string tables are loaded, or when the selected language is not among
/// the available ones. The choice persists through the localisation service.
/// </summary>
public sealed class LocaleSelect : Component
{
    public Button? button;
    public bool ready;
    /// <summary>Shows the selected language's own name.</summary>
    public Text? label;

    protected override void Start()
    {
        button?.AddListener(DoLocaleSelect);
        var loc = Engine.TryService<Localization>();
        if (loc is not null) { StartTask(WaitReady(loc)); }
    }

    private IEnumerator<Wait> WaitReady(Localization loc)
    {
        if (!loc.InitializationOperation.IsDone) { yield return loc.InitializationOperation; }
        ready = true;
        ShowName(loc);
    }

    public void DoLocaleSelect()
    {
        if (!ready) { return; }
        var loc = Engine.TryService<Localization>();
        if (loc is null) { return; }
        var locales = loc.AvailableLocales;
        int at = -1;
        for (int i = 0; i < locales.Count; i++)
        {
            if (string.Equals(locales[i].Code, loc.SelectedLocale.Code, StringComparison.OrdinalIgnoreCase)) { at = i; }
        }
        if (at < 0) { return; }
        loc.SelectedLocale = locales[(at + 1) % locales.Count];
        ShowName(loc);
    }

    private void ShowName(Localization loc)
    {
        if (label is not null) { label.Value = loc.SelectedLocale.Name; }
    }
}
