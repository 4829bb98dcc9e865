/*
 * Sends bursts of simultaneous stat upgrades to a server in its own process and formats one line
 * of figures per burst. RunAsync builds a list of providers, each a name, the server's settings
 * and a way to run SQL, then takes them one after another: start the server, wait until it is
 * ready, seed the players, warm up, measure. BurstAsync does the measuring: its writers and a
 * health probe run side by side on separate clients, and the probe is stopped only once the last
 * write has ended. Seeding has to follow the wait, because the INSERT needs the players table to
 * exist. The temp folder and the optional PostgreSQL cluster outlive the servers and are removed
 * last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Ironclash.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ironclash.LoadBench;

/// <summary>
/// Bursts of parallel writes against one standalone server process, on SQLite and on PostgreSQL with the pool the
/// server README recommends: N stat upgrades sent at once (each by its own player, coins enough), each answered or
/// timed out by the client after 30 s, while a probe asks /health every 5 ms on its own connection. Reported per
/// burst: the wall time, the writes' p50/p99, their statuses (and client time-outs), and /health's worst and p99.
/// </summary>
public static class BurstBench
{
    /// <summary>
    /// Hashed between the player id and "0" plus the stat to make the secret of each upgrade.
    /// </summary>
    private const string Constant = "~";
    /// <summary>
    /// Needed here only to construct GameMix, which hashes it into claim secrets; a burst posts no
    /// claims.
    /// </summary>
    private const string CoinWord = "brass";

    public static async Task RunAsync(string[] args)
    {
        // "100,300" becomes [100, 300]. A part that is no integer throws here, before the folder
        // or a process exists.
        var sizes = (args.Length > 0 ? args[0] : "100,300").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var pool = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        var folder = Path.Combine(Path.GetTempPath(), "ironclash-burst-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"Ironclash server burst benchmark: bursts of {string.Join(", ", sizes)} parallel writes, {rounds} rounds, " +
                          $"PostgreSQL pool {pool}, {Environment.ProcessorCount} cores");
        PostgresCluster? cluster = null;
        try
        {
            var providers = new List<(string Name, Dictionary<string, string> Settings, Action<string> Execute)>();
            var sqlitePath = Path.Combine(folder, "burst.db");
            // Pooling is off so that disposing the connection really closes the database file; a
            // pooled handle could block the folder's deletion.
            providers.Add(("sqlite", new() { ["db"] = sqlitePath },
                sql => { using var c = new SqliteConnection($"Data Source={sqlitePath};Pooling=False"); c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); }));
            // A non-null value is the reason PostgreSQL can't run: it is printed, cluster stays
            // null and only SQLite is measured.
            if (PostgresCluster.Missing is { } missing)
                Console.WriteLine($"{missing}: the postgres rows are skipped");
            else
            {
                cluster = await PostgresCluster.StartAsync(durable: true);
                var connectionString = await cluster.CreateDatabaseAsync("burst", poolSize: pool);
                providers.Add(("postgres", new() { ["Storage:Provider"] = "postgres", ["Storage:ConnectionString"] = connectionString },
                    sql => { using var c = new NpgsqlConnection(connectionString); c.Open(); using var cmd = new NpgsqlCommand(sql, c); cmd.ExecuteNonQuery(); }));
            }
            foreach (var (name, settings, execute) in providers)
            {
                // Disposed at the end of each pass, so one provider's server is killed before the
                // next one starts and does not compete with it.
                using var server = ChildServer.Start(folder, settings);
                await server.WaitUpAsync();
                // Used only for its seed SQL, hence a client factory that throws. The largest size
                // sets the player count, so each writer index in a burst has a row of its own.
                var mix = new GameMix(_ => throw new InvalidOperationException(), Constant, CoinWord, sizes.Max(), 0);
                // The first statement makes the bench- players. The claim- statement is left out:
                // its recursive query starts from row 0, so even a count of 0 would insert one
                // player.
                foreach (var sql in mix.SeedSql().Take(1))
                    execute(sql);
                // One warm-up burst, so JIT and connection set-up stay out of the figures.
                await BurstAsync(server.BaseAddress, sizes.Min());
                // Bursts reuse the same players and nothing is reset in between. With the defaults
                // bench-0 is sent seven durability upgrades: one in the warm-up, then two sizes in
                // each of three rounds.
                for (var round = 0; round < rounds; round++)
                    foreach (var size in sizes)
                        Console.WriteLine($"{name,-8} burst {size,4}: {await BurstAsync(server.BaseAddress, size)}");
            }
        }
        finally
        {
            if (cluster is not null)
                await cluster.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static async Task<string> BurstAsync(Uri server, int size)
    {
        // Twice as many connections as writers, so no write waits in the client for a free
        // connection and its latency would be the server's doing.
        using var writers = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = size * 2 }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };
        // Its own handler keeps the probe out of the writers' connection pool, and the longer
        // limit lets it outlast a stall that already times out the writes.
        using var prober = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(60) };
        // Opens the probe's connection beforehand, so the first sample does not include
        // connecting.
        using (await prober.GetAsync("/health")) { }
        using var stop = new CancellationTokenSource();
        // Only the probe task touches this list and the failure count until it has been awaited,
        // so neither needs a lock.
        var probes = new List<double>();
        var probeFailures = 0;
        var probe = Task.Run(async () =>
        {
            // The token is only polled, not passed to the request, so a probe under way when the
            // burst ends still finishes and is counted.
            while (!stop.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    // Any status counts as answered; only a time-out or a connection error adds to
                    // the failures.
                    using (await prober.GetAsync("/health")) { }
                }
                catch (Exception e) when (e is TaskCanceledException or HttpRequestException)
                {
                    // a probe that waited out its 60 s counts with its wait
                    probeFailures++;
                }
                probes.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // The pause starts after the answer, so probes never overlap: a stall of 200 ms
                // gives one sample of about 200 ms, not forty.
                await Task.Delay(5);
            }
        });
        var stats = new[] { "durability", "damage", "speed", "accuracy", "critChance" };
        var clock = Stopwatch.StartNew();
        // ToArray starts all the tasks at once; without it the lazy query would start them only as
        // it was enumerated.
        var writes = Enumerable.Range(0, size).Select(i => Task.Run(async () =>
        {
            var player = GameMix.Hot(i);
            // Writer 7 takes index 7 % 5 = 2, "speed", and hashes "bench-7~0speed" for its secret.
            var stat = stats[i % stats.Length];
            // Taken inside the task, so a wait for a client thread is left out of the write's
            // latency, though it does show in the wall time.
            var started = Stopwatch.GetTimestamp();
            string status;
            try
            {
                status = ((int)await GameMix.PostAsync(writers, ("method", "upgradestats"), ("field", stat), ("deviceid", player),
                    ("secret", GameMix.Sha1(player + Constant + "0" + stat)))).ToString(CultureInfo.InvariantCulture);
            }
            catch (TaskCanceledException)
            {
                // No token is passed to the post, so the cancellation comes from the client's 30 s
                // limit. The write keeps its latency of about 30,000 ms in the percentiles.
                status = "time-out";
            }
            catch (HttpRequestException)
            {
                status = "connection error";
            }
            return (Status: status, Ms: Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        })).ToArray();
        var answers = await Task.WhenAll(writes);
        // Read before the probe is stopped, so waiting for its last answer does not lengthen the
        // burst.
        var wall = clock.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        // The list must be complete before it is sorted below.
        await probe;
        var latencies = answers.Select(a => a.Ms).Order().ToArray();
        var health = probes.Order().ToArray();
        // Takes the element at index p * length, capped at the last: of 300 writes p99 is index
        // 297, of 100 it is index 99, the slowest one. An empty array gives 0.
        double P(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
        // Gives for example "200x298 time-outx2"; ordinal order puts the numeric codes before the
        // words.
        var statuses = string.Join(" ", answers.GroupBy(a => a.Status).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}x{g.Count()}"));
        return $"{wall,6:0.000} s   writes p50 {P(latencies, 0.5),7:0.0} ms p99 {P(latencies, 0.99),7:0.0} ms   [{statuses}]   " +
               $"/health {health.Length} probes, p99 {P(health, 0.99),6:0.0} ms, worst {(health.Length == 0 ? 0 : health[^1]),6:0.0} ms" +
               (probeFailures > 0 ? $", {probeFailures} unanswered" : "");
    }
}
