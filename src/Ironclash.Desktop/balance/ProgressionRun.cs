using System.Diagnostics;
using System.Globalization;
using Ironclash.Desktop.Embedded;
using Ironclash.Profile;
using Ironclash.Rules;
using Ironclash.Services;

namespace Ironclash.Desktop.Balance;

/// <summary>
/// --progression-report: one player's campaign, battle after battle against one embedded game server whose
/// clock is moved instead of waited. Before each battle the player claims what the server offers (the hourly
/// and daily coins, the quests its play completed, the progress rewards, a rewarded video every few minutes of
/// play) and spends every coin (<see cref="ProgressionPolicy"/>); the battle is a headless run of the game at
/// the record's forest level and stats, its tank driven by the bot AI, reporting its win to the server as the
/// game does. The clock then moves on by the battle's length and the menus' time. The output is the forest
/// level reached against hours of play and against battles fought, as a plot and a CSV.
/// </summary>
public static class ProgressionRun
{
    /// <summary>Time a player spends outside the battle for each one: home, map, the loads and the result card.</summary>
    public const double MenuSecondsPerBattle = 20;
    /// <summary>Watching a rewarded video: its length and the closing.</summary>
    public const double VideoSecondsOfPlay = 10;
    /// <summary>The first battle's day and hour, fixed so that the quests offered follow the same calendar every run.</summary>
    public static readonly DateTimeOffset FirstBattle = new(2027, 1, 4, 9, 0, 0, TimeSpan.Zero);
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromMinutes(3);

    public static int Run(GameOptions options)
    {
        Log.Quiet = true;
        string png = Path.GetFullPath(options.ProgressionReport!);
        string csv = Path.ChangeExtension(png, ".csv");
        string work = Path.Combine(Path.GetTempPath(), $"ironclash-progression-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        var started = Stopwatch.StartNew();
        var clock = new ProgressionClock(FirstBattle);
        try
        {
            var server = GameServerConnection.Start(Path.Combine(work, "server-host"), null, serverClock: clock);
            try
            {
                server.Ready.GetAwaiter().GetResult();
                if (server.IsOffline) { Console.Error.WriteLine($"progression: the embedded server did not start: {server.Notice}"); return 1; }
                var steps = PlayAsync(options, work, server, clock).GetAwaiter().GetResult();
                ProgressionPlot.WriteCsv(csv, steps);
                ProgressionPlot.WritePng(png, steps,
                    $"Forest campaign, one player spending every coin: {steps.Count} battles, {Hours(clock):0.0} h of play");
                var last = steps.Count > 0 ? steps[^1] : null;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"progression-report battles={steps.Count} hours={Hours(clock):0.00} level={(last is null ? 1 : last.Level + (last.Won ? 1 : 0))} seconds={started.Elapsed.TotalSeconds:0} png={png} csv={csv}"));
                return 0;
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"progression: {e.Message}");
            return 1;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Hours(ProgressionClock clock) => (clock.GetUtcNow() - FirstBattle).TotalHours;

    private static async Task<List<ProgressionStep>> PlayAsync(GameOptions options, string work, GameServerConnection server, ProgressionClock clock)
    {
        string dataDir = Path.Combine(work, "player");
        Directory.CreateDirectory(dataDir);
        string deviceId = DeviceIdentity.LoadOrCreate(dataDir);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        var player = new ProgressionPlayer(http, deviceId, server.Signing);
        Expect(await player.RegisterAsync().ConfigureAwait(false), "the device's registration");

        var steps = new List<ProgressionStep>();
        DateTimeOffset? lastVideo = null;
        for (int battle = 1; battle <= options.ProgressionBattles && Hours(clock) < options.ProgressionHours; battle++)
        {
            double hours = Hours(clock);
            var record = await player.RecordAsync().ConfigureAwait(false);
            int before = record["coins"];
            if (options.ProgressionVideoMinutes > 0 && (lastVideo is null || clock.GetUtcNow() - lastVideo >= TimeSpan.FromMinutes(options.ProgressionVideoMinutes)))
            {
                if (await player.VideoCoinsAsync(EconomyDefaults.VideoCoins).ConfigureAwait(false) == 200) { lastVideo = clock.GetUtcNow(); }
                clock.Advance(TimeSpan.FromSeconds(VideoSecondsOfPlay));
            }
            await ClaimAsync(player, record).ConfigureAwait(false);
            record = await player.RecordAsync().ConfigureAwait(false);
            int free = record["coins"] - before;
            record = await SpendAsync(player, record).ConfigureAwait(false);
            var stats = ProgressionPolicy.Stats.ToDictionary(s => s, s => record[s], StringComparer.Ordinal);
            int level = record[ModeNames.ForestLevel];
            int coinsBefore = record["coins"];

            var (won, seconds) = PlayBattle(server.BaseUrl, dataDir, battle, level, stats);
            clock.Advance(TimeSpan.FromSeconds(seconds + MenuSecondsPerBattle));
            record = await player.RecordAsync().ConfigureAwait(false);
            if (won && record[ModeNames.ForestLevel] <= level) { throw new InvalidOperationException($"battle {battle} was won at level {level} but the server's record stayed at {record[ModeNames.ForestLevel]}"); }
            steps.Add(new ProgressionStep(battle, hours, level, won, seconds, free, record["coins"] - coinsBefore, record["coins"], stats));
            if (battle % 20 == 0) { Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"progression: {battle} battles, {Hours(clock):0.0} h, level {record[ModeNames.ForestLevel]}")); }
        }
        return steps;
    }

    /// <summary>Everything the record shows as claimable that this player's play earns (it plays no duels, so not the duel quest).</summary>
    private static async Task ClaimAsync(ProgressionPlayer player, Dictionary<string, int> record)
    {
        if (record.GetValueOrDefault("hourly") == 1) { await player.QuestCoinsAsync(EconomyDefaults.HourlyCoins, QuestNames.Hourly).ConfigureAwait(false); }
        if (record.GetValueOrDefault("daily") == 1) { await player.QuestCoinsAsync(EconomyDefaults.DailyCoins, QuestNames.Daily).ConfigureAwait(false); }
        foreach (string quest in QuestNames.Daily7)
        {
            if (quest == QuestNames.DuelBattle) { continue; }
            if (record.GetValueOrDefault(quest) == 1 && record.GetValueOrDefault(quest + "Ready") == 1)
            {
                await player.QuestCoinsAsync(EconomyDefaults.QuestCoins, quest).ConfigureAwait(false);
            }
        }
        // the record does not say whether a progress reward is due; the server refuses one that is not (409)
        foreach (string progress in new[] { QuestNames.BattlesPlayed, QuestNames.ForestLevel })
        {
            while (await player.ProgressCoinsAsync(EconomyDefaults.ProgressCoins, progress).ConfigureAwait(false) == 200) { }
        }
    }

    private static async Task<Dictionary<string, int>> SpendAsync(ProgressionPlayer player, Dictionary<string, int> record)
    {
        while (ProgressionPolicy.NextPurchase(record, record["coins"]) is string stat)
        {
            Expect(await player.UpgradeStatAsync(stat).ConfigureAwait(false), $"buying {stat}");
            record = await player.RecordAsync().ConfigureAwait(false);
        }
        return record;
    }

    private static void Expect(int status, string what)
    {
        if (status != 200) { throw new InvalidOperationException($"{what} answered {status}"); }
    }

    /// <summary>One battle as a headless run of the game; ends at the loss, or once the win's report is answered.</summary>
    private static (bool Won, double Seconds) PlayBattle(string origin, string dataDir, int battle, int level, IReadOnlyDictionary<string, int> stats)
    {
        var args = new List<string>
        {
            "--headless", "--data-dir", dataDir, "--scene", $"green_vert_{1 + (battle - 1) % 3}", "--mode", ModeNames.ForestLevel,
            "--set", $"{ModeNames.ForestLevel}={level}", "--set", $"{Battle.BattleSetup.AutopilotKey}=1", "--server", origin,
            "--seed", battle.ToString(CultureInfo.InvariantCulture),
            "--seconds", (BalanceRun.BattleLimitSeconds + 30).ToString(CultureInfo.InvariantCulture),
        };
        foreach (var (stat, key) in StoreKeys) { args.AddRange(["--set", $"{key}={stats[stat] - 1}"]); }

        var psi = BalanceRun.SelfStart(args);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stderr = p.StandardError.ReadToEndAsync();
        bool? won = null;
        double seconds = BalanceRun.BattleLimitSeconds;
        var deadline = Stopwatch.StartNew();
        try
        {
            while (p.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith("battle-end ", StringComparison.Ordinal))
                {
                    seconds = double.Parse(BalanceRun.Field(line, "t"), CultureInfo.InvariantCulture);
                    won = BalanceRun.Field(line, "winner") == "1";
                    if (won == false) { break; }
                }
                else if (line.StartsWith("reward upgradelevel ", StringComparison.Ordinal))
                {
                    string status = BalanceRun.Field(line, "status");
                    if (status != "200") { throw new InvalidOperationException($"battle {battle}: the win's report answered {status}"); }
                    break;
                }
                if (deadline.Elapsed > ProcessLimit) { throw new InvalidOperationException($"battle {battle}: no end within {ProcessLimit.TotalMinutes:0} min"); }
            }
        }
        finally
        {
            if (!p.HasExited) { p.Kill(entireProcessTree: true); }
            p.WaitForExit();
        }
        if (won is null && p.ExitCode != 0) { throw new InvalidOperationException($"battle {battle}: exit code {p.ExitCode}: {stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()}"); }
        // a battle still going at the limit counts as lost
        return (won == true, seconds);
    }

    /// <summary>The store keys the game reads the stat levels from (each kept as its level minus one).</summary>
    private static readonly (string Stat, string Key)[] StoreKeys =
        [("durability", "hp"), ("damage", "damage"), ("accuracy", "accuracy"), ("critChance", "critC"), ("speed", "speed")];
}
