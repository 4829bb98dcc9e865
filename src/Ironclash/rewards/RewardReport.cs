namespace Ironclash.Rewards;

/// <summary>
/// One line on standard output per reward exchange with the game server, so headless runs and scripts
/// can see what was booked: the campaign win, coin claims and part upgrades with their status.
/// </summary>
public static class RewardReport
{
    /// <summary>Where the lines go; standard output unless a test points it elsewhere.</summary>
    public static TextWriter Out { get; set; } = Console.Out;

    public static void Level(string mode, int level, int status, int coins, string part, int pieces) =>
        Write($"reward upgradelevel mode={mode} level={level} status={status} coins={coins} part={part} pieces={pieces}");

    public static void Coins(string method, string quest, int amount, int status) =>
        Write($"reward {method} quest={quest} amount={amount} status={status}");

    public static void Part(string part, int level, int status) =>
        Write($"reward setupgrades part={part} level={level} status={status}");

    public static void QuestReady(string quest) => Write($"quest-ready {quest}");

    private static void Write(string line)
    {
        Out.WriteLine(line);
        Out.Flush();
    }
}
