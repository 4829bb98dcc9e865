namespace Ironclash.Services.HouseAds;

/// <summary>
/// One card of the house-ad catalogue: what it promotes and how it is worded. <see cref="Button"/> is the hub
/// button its action presses (empty: the action is no button), <see cref="Mode"/> the game mode it advertises
/// (empty: none), which decides whether the card may be shown to a player for whom that mode is shut.
/// </summary>
public sealed record HouseAd(string Id, string Title, string Line, string Action, int Tank, Color Accent, IReadOnlyList<string> Formats, string Button = "", string Mode = "")
{
    public bool Serves(string format) => Formats.Contains(format, StringComparer.Ordinal);

    /// <summary>The "Texts" key of a part of the card ("title", "line", "action"); the catalogue's wording is the English fallback.</summary>
    public string TextKey(string part) => "_ad_" + Id + "_" + part;
}
