using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Ironclash.LoadBench;

/// <summary>
/// The game's request mix with real writes, the same for every benchmark: a cycle of six requests, two of them
/// writes that the server grants (a stat upgrade by a player with coins enough for any run, and an hourly claim
/// by a player who has never claimed, so it is open on any clock), four reads (the player and parts records).
/// A request counts as failed unless it is answered 200, so a write refused for any reason shows up as a failure
/// instead of passing as work done. Every answer is counted per route and status, and timed per route.
/// Upgrades go round the players first and then alternate between the two stats whose top level is a million
/// (durability, damage; both ready a daily quest when it is offered), so no player reaches a top level or runs
/// out of coins in any run: the 2,000,000,000 coins of a player pay about 36,000 levels of each.
/// </summary>
public sealed class GameMix(Func<int, HttpClient> clientOf, string constant, string coinWord, int hotPlayers, int claimPlayers)
{
    /// <summary>Coins each player starts with: stat prices grow with the level, and no run comes near this.</summary>
    public const long Coins = 2_000_000_000;

    public const double WriteShare = 2.0 / 6.0;

    private static readonly string[] Stats = ["durability", "damage"];
    private readonly ConcurrentDictionary<(string Route, int Status), int> _answers = new();
    private readonly ConcurrentDictionary<string, LatencyHistogram> _latencies = new(StringComparer.Ordinal);
    private int _claims;

    public static string Hot(int i) => $"bench-{i}";

    public static string Claimer(int i) => $"claim-{i}";

    /// <summary>SQL that makes the players directly (both databases run it), far faster than registering each.</summary>
    public IEnumerable<string> SeedSql()
    {
        // Recursive CTEs run on SQLite and PostgreSQL alike; one statement per kind of player.
        yield return Seed("bench-", hotPlayers);
        yield return Seed("claim-", claimPlayers);
    }

    private static string Seed(string prefix, int count) =>
        $"WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i + 1 < {count}) " +
        $"INSERT INTO players (deviceid, regdate, coins) SELECT '{prefix}' || i, 0, {Coins} FROM n";

    /// <summary>Claims issued so far; past <c>claimPlayers</c> they would repeat a player and be refused.</summary>
    public int ClaimsIssued => Volatile.Read(ref _claims);

    public void ResetCounts()
    {
        _answers.Clear();
        _latencies.Clear();
    }

    /// <summary>p50 and p99 per route since the last reset, e.g. "POST upgradestats p50 0.41 ms p99 3.20 ms".</summary>
    public string Latencies() => string.Join(", ", _latencies.OrderBy(l => l.Key, StringComparer.Ordinal)
        .Select(l => $"{l.Key} p50 {l.Value.Percentile(0.50):0.00} ms p99 {l.Value.Percentile(0.99):0.00} ms"));

    /// <summary>Answers per route and status since the last reset, e.g. "upgradestats 200: 1234".</summary>
    public string Counts() => string.Join(", ", _answers.OrderBy(a => a.Key.Route, StringComparer.Ordinal).ThenBy(a => a.Key.Status)
        .Select(a => $"{a.Key.Route} {a.Key.Status}: {a.Value}"));

    /// <summary>Granted writes among all answers since the last reset.</summary>
    public double MeasuredWriteShare()
    {
        var all = _answers.Sum(a => a.Value);
        var written = _answers.Where(a => a.Key.Route.StartsWith("POST", StringComparison.Ordinal) && a.Key.Status == 200).Sum(a => a.Value);
        return all == 0 ? 0 : (double)written / all;
    }

    public async Task<bool> RequestAsync(int n)
    {
        var http = clientOf(n);
        var player = Hot(n % hotPlayers);
        var started = Stopwatch.GetTimestamp();
        switch (n % 6)
        {
            case 1:
                // the n-th upgrade: every player in turn, then the next stat
                var upgrade = n / 6;
                var buyer = Hot(upgrade % hotPlayers);
                var stat = Stats[upgrade / hotPlayers % Stats.Length];
                return Count("POST upgradestats", started, await PostAsync(http, ("method", "upgradestats"), ("field", stat), ("deviceid", buyer),
                    ("secret", Sha1(buyer + constant + "0" + stat))));
            case 4:
                var claimer = Claimer(Interlocked.Increment(ref _claims) - 1);
                return Count("POST questcoins hourly", started, await PostAsync(http, ("method", "questcoins"), ("amount", "3"), ("quest", "hourly"),
                    ("deviceid", claimer), ("secret", Sha1(claimer + constant + coinWord + "3"))));
            case 0 or 3:
                using (var response = await http.GetAsync("/api/players/" + player))
                    return Count("GET player record", started, response.StatusCode);
            default:
                using (var response = await http.GetAsync("/api/upgrades/" + player))
                    return Count("GET parts record", started, response.StatusCode);
        }
    }

    private bool Count(string route, long started, HttpStatusCode status)
    {
        _latencies.GetOrAdd(route, _ => new LatencyHistogram()).Add(Stopwatch.GetElapsedTime(started));
        _answers.AddOrUpdate((route, (int)status), 1, (_, v) => v + 1);
        return status == HttpStatusCode.OK;
    }

    public static async Task<HttpStatusCode> PostAsync(HttpClient http, params (string, string)[] fields)
    {
        using var response = await http.PostAsync("/api/players/", new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return response.StatusCode;
    }

    public static string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
}
