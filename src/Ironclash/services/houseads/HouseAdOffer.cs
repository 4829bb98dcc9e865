using Ironclash.Menus;

namespace Ironclash.Services.HouseAds;

/// <summary>
/// What the house cards may promise this player: a card that advertises a mode the player cannot start now
/// (the desert before its forest level, the raid while it rests) is not served in the banner, and a card whose
/// button would start such a mode directly is not served in any format. The unlock rules are the map screen's own.
/// </summary>
public static class HouseAdOffer
{
    /// <summary>The names (<see cref="ModeNames"/>) of the modes the player cannot start now; read on the main thread.</summary>
    public static IReadOnlySet<string> ShutModes(Engine engine)
    {
        var shut = new HashSet<string>(StringComparer.Ordinal);
        if (!DesertUnlocker.Open(Profile.DataBasePlayer.dbplayer)) { shut.Add(ModeNames.DesertLevel); }
        if (!RaidUnlocker.Open(engine)) { shut.Add(ModeNames.Raid); }
        return shut;
    }

    /// <summary>Whether <paramref name="ad"/> may be served in <paramref name="format"/> while the modes in <paramref name="shut"/> are shut.</summary>
    public static bool Serves(HouseAd ad, string format, IReadOnlySet<string> shut)
    {
        // a button that starts a shut mode's battle would open what the map keeps shut
        if (LeadsInto(ad.Button) is { } battle && shut.Contains(battle)) { return false; }
        // the banner sits on every menu: it promotes only what the player can play now
        return format != HouseAdFormat.Banner || !shut.Contains(ad.Mode);
    }

    // the mode a hub button starts a battle of; null for a button that opens a screen
    private static string? LeadsInto(string button) => button switch
    {
        MenuButtons.Raid => ModeNames.Raid,
        MenuButtons.Desert => ModeNames.DesertLevel,
        MenuButtons.Green => ModeNames.ForestLevel,
        _ => null,
    };
}
