using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Ironclash.Battle;
using Ironclash.Desktop.Embedded;
using Ironclash.Profile;
using Ironclash.Services;

namespace Ironclash.Desktop.Balance;

/// <summary>
/// --balance-report: plays campaign battles headless for a range of levels and seeds, the player's tank
/// driven by the bot AI (it keeps the player's stats and firing, and uses no special shots), and writes
/// the win rate and the median battle length per level as a plot and a CSV. Each battle is a run of the
/// game of its own (the game keeps process-wide state), several at a time, all against one embedded
/// game server; every run has a fresh data dir, so its profile is fresh apart from the stat levels given.
/// </summary>
public static class BalanceRun
{
    /// <summary>A battle still going after this much game time counts as unfinished.</summary>
    public const int BattleLimitSeconds = 300;
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromMinutes(3);

    public static int Run(GameOptions options)
    {
        Log.Quiet = true;
        string png = Path.GetFullPath(options.BalanceReport!);
        string csv = Path.ChangeExtension(png, ".csv");
        string work = Path.Combine(Path.GetTempPath(), $"ironclash-balance-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(work);
        var started = Stopwatch.StartNew();
        try
        {
            var server = GameServerConnection.Start(Path.Combine(work, "server-host"), options.Server?.ToString());
            try
            {
                server.Ready.GetAwaiter().GetResult();
                string? origin = server.IsOffline ? null : server.BaseUrl;
                var battles = PlayAll(options, work, origin);
                var levels = battles.GroupBy(b => b.Level).OrderBy(g => g.Key).Select(g => BalanceLevel.Of(g.Key, g.ToList())).ToList();
                string profile = ProfileText(options);
                BalancePlot.WriteCsv(csv, levels);
                BalancePlot.WritePng(png, levels, $"{MapName(options.BalanceMap)} campaign, {profile}: {options.BalanceSeeds} battles per level");
                foreach (var problem in battles.Where(b => b.Problem is not null).Take(5)) { Console.Error.WriteLine($"balance: level {problem.Level} seed {problem.Seed}: {problem.Problem}"); }
                Console.WriteLine($"balance-report battles={battles.Count} levels={levels.Count} unfinished={battles.Count(b => !b.Ended)} seconds={started.Elapsed.TotalSeconds:0} png={png} csv={csv}");
                return battles.Any(b => b.Problem is not null) ? 1 : 0;
            }
            finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static List<BalanceBattle> PlayAll(GameOptions options, string work, string? origin)
    {
        var jobs = new List<(int Level, int Seed)>();
        for (int level = options.BalanceLevels.From; level <= options.BalanceLevels.To; level++)
        {
            for (int seed = 1; seed <= options.BalanceSeeds; seed++) { jobs.Add((level, seed)); }
        }
        var results = new ConcurrentBag<BalanceBattle>();
        int done = 0;
        int parallel = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
        {
            results.Add(PlayOne(options, work, origin, job.Level, job.Seed));
            int n = Interlocked.Increment(ref done);
            if (n % 20 == 0 || n == jobs.Count) { Console.Error.WriteLine($"balance: {n}/{jobs.Count} battles"); }
        });
        return [.. results.OrderBy(b => b.Level).ThenBy(b => b.Seed)];
    }

    private static BalanceBattle PlayOne(GameOptions options, string work, string? origin, int level, int seed)
    {
        // the hub draws one of the three arenas; here the seed picks it, so every arena is played
        string scene = $"{(ModeRules.Of(options.BalanceMap).Mode == GameMode.Desert ? "desert" : "green")}_vert_{1 + (seed - 1) % 3}";
        string dataDir = Path.Combine(work, $"L{level}-S{seed}");
        var args = new List<string>
        {
            "--headless", "--exit-after-battle", "--data-dir", dataDir, "--scene", scene, "--mode", options.BalanceMap,
            "--set", $"{options.BalanceMap}={level}", "--set", $"{BattleSetup.AutopilotKey}=1",
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", BattleLimitSeconds.ToString(CultureInfo.InvariantCulture),
        };
        if (origin is not null) { args.AddRange(["--server", origin]); }
        foreach (var (stat, value) in options.BalanceStats)
        {
            // the store keeps stat levels minus one
            args.AddRange(["--set", $"{GameOptions.BalanceStatKeys[stat]}={value - 1}"]);
        }

        var psi = SelfStart(args);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ProcessLimit))
        {
            p.Kill(entireProcessTree: true);
            return new BalanceBattle(level, seed, scene, null, BattleLimitSeconds, $"no exit within {ProcessLimit.TotalMinutes:0} min");
        }
        p.WaitForExit();
        string output = stdout.Result;
        if (p.ExitCode != 0) { return new BalanceBattle(level, seed, scene, null, 0, $"exit code {p.ExitCode}: {Last(stderr.Result)}"); }
        var end = output.Split('\n').FirstOrDefault(l => l.StartsWith("battle-end ", StringComparison.Ordinal));
        if (end is null) { return new BalanceBattle(level, seed, scene, null, BattleLimitSeconds, null); }
        int winner = int.Parse(Field(end, "winner"), CultureInfo.InvariantCulture);
        double t = double.Parse(Field(end, "t"), CultureInfo.InvariantCulture);
        return new BalanceBattle(level, seed, scene, winner, t, null);
    }

    /// <summary>This same game, as a child process: through the dotnet host when that is what runs us.</summary>
    internal static ProcessStartInfo SelfStart(IEnumerable<string> args)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.FileName = exe;
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
        }
        else { psi.FileName = exe; }
        foreach (var a in args) { psi.ArgumentList.Add(a); }
        return psi;
    }

    internal static string Field(string line, string name) =>
        line.Split(' ').First(part => part.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    private static string Last(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";

    private static string MapName(string mode) => ModeRules.Of(mode).Mode == GameMode.Desert ? "Desert" : "Forest";

    private static string ProfileText(GameOptions options) =>
        options.BalanceStats.Count == 0 ? "fresh profile" : string.Join(", ", options.BalanceStats.Select(s => $"{s.Key} {s.Value}"));
}
