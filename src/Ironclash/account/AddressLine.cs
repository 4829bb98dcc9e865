using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>A line that names the profile's address, kept up to date while its panel is up.</summary>
public sealed class AddressLine : Component
{
    private Text? _label;
    private string _format = "{0}";
    private string _shownFor = "";

    public void Configure(Text label, string format)
    {
        _label = label;
        _format = format;
    }

    protected override void Update()
    {
        string address = DataBasePlayer.dbplayer.email;
        if (_label is null || address == _shownFor) { return; }
        _shownFor = address;
        _label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, address);
    }
}
