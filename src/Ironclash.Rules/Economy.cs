using System.Text.Json;

namespace Ironclash.Rules;

/// <summary>
/// The economy one server grants: prices, amounts, top levels and rests. <see cref="Defaults"/> is the shipped
/// one; a server configured otherwise serves its own, and the game shows and claims what that says.
/// </summary>
public sealed record Economy
{
    public static readonly Economy Defaults = new();

    /// <summary>The path where a server serves its economy as <see cref="ToJson"/> writes it.</summary>
    public const string Path = "/api/economy/";

    private static readonly JsonSerializerOptions Wire = new(JsonSerializerDefaults.Web);

    /// <summary>The economy as the server sends it: a JSON object with a camel-case member per value.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Wire);

    /// <summary>The economy a server sent; members it left out keep their defaults. Null when the text is no such object.</summary>
    public static Economy? FromJson(string json)
    {
        try { return JsonSerializer.Deserialize<Economy>(json, Wire); }
        catch (JsonException) { return null; }
    }

    public int StatPricePerLevel { get; init; } = EconomyDefaults.StatPricePerLevel;
    public int CritChanceTopLevel { get; init; } = EconomyDefaults.CritChanceTopLevel;
    public int SpeedTopLevel { get; init; } = EconomyDefaults.SpeedTopLevel;
    public int AccuracyTopLevel { get; init; } = EconomyDefaults.AccuracyTopLevel;
    public int CampaignCoinsPerLevel { get; init; } = EconomyDefaults.CampaignCoinsPerLevel;
    public int PartTopLevel { get; init; } = EconomyDefaults.PartTopLevel;
    public int PartCoinsPerLevel { get; init; } = EconomyDefaults.PartCoinsPerLevel;
    public int HourlyCoins { get; init; } = EconomyDefaults.HourlyCoins;
    public int DailyCoins { get; init; } = EconomyDefaults.DailyCoins;
    public int QuestCoins { get; init; } = EconomyDefaults.QuestCoins;
    public int ProgressCoins { get; init; } = EconomyDefaults.ProgressCoins;
    public int RaidCoinsPerBot { get; init; } = EconomyDefaults.RaidCoinsPerBot;
    public int VideoCoins { get; init; } = EconomyDefaults.VideoCoins;
    public int QuestRestHours { get; init; } = EconomyDefaults.QuestRestHours;
    public int RaidRestMinutes { get; init; } = EconomyDefaults.RaidRestMinutes;

    /// <summary>The price of the level after <paramref name="level"/>.</summary>
    public int StatPrice(int level) => level * StatPricePerLevel;

    /// <summary>Pieces for raising a part from level L to L + 1: (L + 12) × (L + 1).</summary>
    public static int PartPieces(int level) => (level + 12) * (level + 1);

    /// <summary>Coins for raising a part from level L to L + 1.</summary>
    public int PartCoins(int level) => PartCoinsPerLevel * (level + 1);

    /// <summary>The coins a campaign win on <paramref name="level"/> pays.</summary>
    public int CampaignCoins(int level) => CampaignCoinsPerLevel * level;

    /// <summary>The raid's coins for the bots it destroyed.</summary>
    public int RaidCoins(int botsDestroyed) => RaidCoinsPerBot * botsDestroyed;

    /// <summary>The top level of a stat by its wire name; 0 for a stat without a top of its own.</summary>
    public int StatTopLevel(string stat) => stat switch
    {
        StatNames.CritChance => CritChanceTopLevel,
        StatNames.Speed => SpeedTopLevel,
        StatNames.Accuracy => AccuracyTopLevel,
        _ => 0,
    };
}
