
namespace Ironclash.Profile;

/// <summary>The values of the profile's game mode <c>mode</c>.</summary>
public static class GameModes
{
    /// <summary>The split-screen duel, and the tutorial.</summary>
    public const string Offline = "offline";
    public const string Forest = "forestLevel";
    public const string Desert = "desertLevel";
    public const string Raid = "raid";
}
