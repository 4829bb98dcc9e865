namespace Ironclash.Services.HouseAds;

/// <summary>One card of the house-ad catalogue: what it promotes and how it is worded.</summary>
public sealed record HouseAd(string Id, string Title, string Line, string Action, int Tank, Color Accent, IReadOnlyList<string> Formats)
{
    public bool Serves(string format) => Formats.Contains(format, StringComparer.Ordinal);
}
