namespace Ironclash.Rules;

/// <summary>What the end of a battle books.</summary>
public enum ResultBooking
{
    /// <summary>The duel: its daily quest turns ready; nothing goes to the server.</summary>
    DuelQuest,
    /// <summary>A campaign win: the level report ("upgradelevel") with its pieces; a loss books nothing.</summary>
    CampaignWin,
    /// <summary>The raid: coins for the bots destroyed, win or lose, and the raid's rest starts.</summary>
    RaidCoins,
}
