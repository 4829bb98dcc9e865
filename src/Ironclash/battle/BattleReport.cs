using System.Globalization;

namespace Ironclash.Battle;

/// <summary>
/// One line on standard output per battle milestone, so headless runs and scripts can follow a
/// battle without a window: start, each round's caption, and the end rule firing.
/// </summary>
public static class BattleReport
{
    /// <summary>Where the lines go; standard output unless a test points it elsewhere.</summary>
    public static TextWriter Out { get; set; } = Console.Out;

    public static void BattleStart(string mode, int level, int slots, int bot) =>
        Write($"battle-start mode={mode} level={level} slots={slots} bot={bot}");

    public static void RoundStart(string caption) => Write($"round-start {caption}");

    public static void TutorialStep(int step) => Write(string.Create(CultureInfo.InvariantCulture, $"tutorial-step {step}"));

    /// <summary>Raised after the battle-end line is written (a run that should stop when its battle ends listens).</summary>
    public static event Action? Ended;

    /// <summary>While set, nothing is written and the end is not raised: the desktop host's hidden warm-up battle is no battle of the player's.</summary>
    public static bool Muted { get; set; }

    public static void BattleEnd(string mode, int winner, int alive, int round, double time)
    {
        if (Muted) { return; }
        Write(string.Create(CultureInfo.InvariantCulture, $"battle-end mode={mode} winner={winner} alive={alive} round={round} t={time:0.00}"));
        Ended?.Invoke();
    }

    /// <summary>Whether battles print their per-second <c>state</c> lines (<see cref="BattleStateLines"/>).</summary>
    public static bool StateLines { get; set; }

    public static void State(int second, ulong sum) => Write(BattleStateLines.Line(second, sum));

    private static void Write(string line)
    {
        if (Muted) { return; }
        Out.WriteLine(line);
        Out.Flush();
    }
}
