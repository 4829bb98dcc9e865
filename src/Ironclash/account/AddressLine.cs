using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>A line that names the profile's address (shortened when long), in the player's language, kept up to date while its panel is up.</summary>
public sealed class AddressLine : Component
{
    private Text? _label;
    private string _format = "{0}";
    private string _key = "";
    private string _shownFor = "";
    private string _shownIn = "";

    public void Configure(Text label, string key, string format)
    {
        _label = label;
        _key = key;
        _format = format;
    }

    protected override void Update()
    {
        string address = DataBasePlayer.dbplayer.email;
        var loc = Engine.TryService<Localization>();
        string language = loc?.SelectedLocale.Code ?? "";
        if (_label is null || (address == _shownFor && language == _shownIn)) { return; }
        _shownFor = address;
        _shownIn = language;
        string shown = AddressDisplay.Short(address);
        string text = loc is { InitializationOperation.IsDone: true } ? loc.Lookup("Texts", _key, shown) : _key;
        _label.Value = text != _key ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, shown);
    }
}
