namespace Ironclash.Profile;

/// <summary>The profile's game-mode texts, as the hub writes them and the store keeps them; the two campaign modes double as the keys of their map's level.</summary>
public static class GameModes
{
    /// <summary>The split-screen duel, also the tutorial's mode; a new profile starts here.</summary>
    public const string Offline = "offline";
    public const string ForestLevel = "forestLevel";
    public const string DesertLevel = "desertLevel";
    public const string Raid = "raid";

    public static bool IsCampaign(string mode) => mode is ForestLevel or DesertLevel;
}
