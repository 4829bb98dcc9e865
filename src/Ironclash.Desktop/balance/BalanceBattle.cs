namespace Ironclash.Desktop.Balance;

/// <summary>One battle of a balance run: where and with which seed it was played, and how it ended (no winner when it ran out of time or failed).</summary>
public sealed record BalanceBattle(int Level, int Seed, string Scene, int? Winner, double Seconds, string? Problem)
{
    public bool Won => Winner == 1;
    public bool Ended => Winner is not null;
}
