namespace Ironclash.Rules;

/// <summary>
/// The modes' stored and wire names: the profile's <c>mode</c> text, and the two campaign names double as the
/// store keys of their map's level, the player record's members and the "field" of a campaign win.
/// </summary>
public static class ModeNames
{
    public const string Offline = "offline";
    public const string ForestLevel = "forestLevel";
    public const string DesertLevel = "desertLevel";
    public const string Raid = "raid";

    /// <summary>Every mode's name, in the order of <see cref="GameMode"/>.</summary>
    public static readonly IReadOnlyList<string> All = [Offline, ForestLevel, DesertLevel, Raid];

    /// <summary>The two campaign maps' names, as the server's campaign-win request names them.</summary>
    public static readonly IReadOnlyList<string> Campaigns = [ForestLevel, DesertLevel];

    public static string Of(GameMode mode) => All[(int)mode];

    /// <summary>The mode a stored or sent name stands for; false for any other text (names are case-sensitive).</summary>
    public static bool TryParse(string? name, out GameMode mode)
    {
        for (int i = 0; i < All.Count; i++)
        {
            if (string.Equals(All[i], name, StringComparison.Ordinal))
            {
                mode = (GameMode)i;
                return true;
            }
        }
        mode = GameMode.Duel;
        return false;
    }
}
