using System.Globalization;

namespace Ironclash.Services.HouseAds;

/// <summary>
/// Test switches of the house-ad network, read from the store when a load starts so that a run started
/// with <c>--set</c> reaches every failure path: "ads-fail" lists the formats whose loads fail
/// (comma-separated, see <see cref="HouseAdFormat"/>), "ads-delay" is the load time in seconds.
/// </summary>
public sealed record HouseAdSettings(IReadOnlySet<string> Failing, float LoadSeconds)
{
    public const string FailKey = "ads-fail";
    public const string DelayKey = "ads-delay";
    public const float DefaultLoadSeconds = 0.8f;
    /// <summary>A load never takes longer than this, whatever the store says.</summary>
    public const float MaxLoadSeconds = 120f;

    public static HouseAdSettings Read(KeyValueStore store)
    {
        var failing = store.GetString(FailKey, "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => s.ToLowerInvariant())
            .ToHashSet(StringComparer.Ordinal);
        float delay = DefaultLoadSeconds;
        // --set writes whole numbers as integers and anything else as text
        if (store.GetString(DelayKey, "") is { Length: > 0 } text)
        {
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)) { delay = parsed; }
            else { Log.Warn($"ads: {DelayKey}={text} is not a number of seconds; using {DefaultLoadSeconds}"); }
        }
        else if (store.HasKey(DelayKey)) { delay = store.GetInt(DelayKey, 0); }
        if (!float.IsFinite(delay)) { delay = DefaultLoadSeconds; }
        return new HouseAdSettings(failing, Math.Clamp(delay, 0f, MaxLoadSeconds));
    }

    public bool Fails(string format) => Failing.Contains(format) || Failing.Contains(HouseAdFormat.All);
}
