namespace Ironclash.Desktop.Balance;

/// <summary>The figures of one campaign level: battles played, won, and the median length of those that ended.</summary>
public sealed record BalanceLevel(int Level, int Battles, int Wins, int Unfinished, double MedianSeconds)
{
    public double WinRate => Battles == 0 ? 0 : Wins / (double)Battles;

    public static BalanceLevel Of(int level, IReadOnlyList<BalanceBattle> battles)
    {
        var ended = battles.Where(b => b.Ended).Select(b => b.Seconds).Order().ToList();
        double median = ended.Count == 0 ? double.NaN
            : ended.Count % 2 == 1 ? ended[ended.Count / 2]
            : (ended[ended.Count / 2 - 1] + ended[ended.Count / 2]) / 2;
        return new BalanceLevel(level, battles.Count, battles.Count(b => b.Won), battles.Count(b => !b.Ended), median);
    }
}
