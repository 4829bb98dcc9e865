namespace Ironclash.Desktop.Balance;

/// <summary>
/// One battle of the progression report: when it started (hours of play), the forest level it was fought
/// at and how it ended, the coins the free rewards and the battle brought, and the stat levels after the
/// coins were spent.
/// </summary>
public sealed record ProgressionStep(
    int Battle, double Hours, int Level, bool Won, double Seconds, int FreeCoins, int BattleCoins, int CoinsLeft,
    IReadOnlyDictionary<string, int> Stats);
