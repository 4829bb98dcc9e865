/*
 * Parses the card file into HouseAd records in file order, which HouseAdNetwork's rotation then
 * follows. That class caches the first successful read, so later edits to the file go unseen,
 * while a read that throws is tried again.
 */
using System.Text.Json;

namespace Ironclash.Services.HouseAds;

/// <summary>The house-ad cards shipped in assets/ads/house-ads.json.</summary>
public static class HouseAdCatalogue
{
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "ads", "house-ads.json");

    /// <summary>Reads the catalogue; throws when the file is missing or malformed (the load then fails).</summary>
    public static IReadOnlyList<HouseAd> Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var ads = new List<HouseAd>();
        foreach (var e in doc.RootElement.GetProperty("ads").EnumerateArray())
        {
            // Clamping comes before the cast, so 300 becomes 255 instead of wrapping to 44.
            var accent = e.GetProperty("accent").EnumerateArray().Select(c => (byte)Math.Clamp(c.GetInt32(), 0, 255)).ToArray();
            if (accent.Length != 3) { throw new JsonException("accent needs three channels"); }
            // A missing required property throws and fails the whole read, while a null string
            // becomes empty; only button and mode may be left out.
            ads.Add(new HouseAd(
                e.GetProperty("id").GetString() ?? "",
                e.GetProperty("title").GetString() ?? "",
                e.GetProperty("line").GetString() ?? "",
                e.GetProperty("action").GetString() ?? "",
                e.GetProperty("tank").GetInt32(),
                new Color(accent[0], accent[1], accent[2]),
                [.. e.GetProperty("formats").EnumerateArray().Select(f => f.GetString() ?? "")],
                e.TryGetProperty("button", out var button) ? button.GetString() ?? "" : "",
                e.TryGetProperty("mode", out var mode) ? mode.GetString() ?? "" : ""));
        }
        return ads;
    }
}
