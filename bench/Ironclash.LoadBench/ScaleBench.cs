/*
 * Compares throughput and latency of one server on SQLite with those of several server processes
 * sharing one PostgreSQL database. RunAsync lists the configurations, and in each round gives each
 * of them a new database and passes it to MeasureAsync, which starts the servers, seeds, warms up
 * and runs a health phase and a game mix phase through LoadDriver. The results gather per
 * configuration name and are reduced to medians and ranges after the last round. Servers live for
 * a single measurement, while the cluster and the temp folder last for the whole run.
 */
using System.Globalization;
using System.Net;
using Ironclash.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ironclash.LoadBench;

/// <summary>
/// The standalone server as separate processes: one over a SQLite file, and 1, 2 and 4 over one PostgreSQL
/// database, each driven by the same clients spread evenly over its processes (as a load balancer would), with the
/// same game mix (<see cref="GameMix"/>: the same share of granted writes in every configuration, on a fresh
/// database each). Rounds rotate the order of the configurations, so none always runs first or last.
/// Server CPU is in the child processes, so only throughput and latency are compared here.
/// </summary>
public static class ScaleBench
{
    /// <summary>
    /// Goes into the SHA-1 secret of each upgrade and claim that GameMix posts.
    /// </summary>
    private const string Constant = "~";
    private const string CoinWord = "brass";
    /// <summary>
    /// These players are shared by the reads and the upgrades, which cycle through them.
    /// </summary>
    private const int HotPlayers = 200;
    /// <summary>
    /// Each claim uses up one of these players and one request in six is a claim, so 300,000 last
    /// for about 1,800,000 mix requests on one database, warm-up included.
    /// </summary>
    private const int ClaimPlayers = 300_000;

    public static async Task RunAsync(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var counts = (args.Length > 2 ? args[2] : "1,2,4").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        var rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 3;
        const int maxRequests = 5_000_000;
        var folder = Path.Combine(Path.GetTempPath(), "ironclash-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"Ironclash server scaling benchmark: {clients} clients, {seconds} s per phase, {HotPlayers} players (+ {ClaimPlayers} claimers), " +
                          $"{rounds} rounds in rotated order, {Environment.ProcessorCount} cores");
        PostgresCluster? cluster = null;
        try
        {
            var configurations = new List<(string Name, int Processes)> { ("sqlite", 1) };
            if (PostgresCluster.Missing is { } missing)
                Console.WriteLine($"{missing}: the postgres rows are skipped");
            else
            {
                cluster = await PostgresCluster.StartAsync(durable: true);
                // The default "1,2,4" adds postgres x1, x2 and x4 after the SQLite entry, four
                // configurations in all.
                configurations.AddRange(counts.Select(p => ("postgres", p)));
            }
            // The keys must be unique, so a process count given twice, such as "2,2", throws here.
            var results = configurations.ToDictionary(c => $"{c.Name} x{c.Processes}", _ => new List<(LoadResult Health, LoadResult Mix, double Writes)>());
            for (var round = 0; round < rounds; round++)
            {
                // Rotates the list left by the round number: with four configurations the second
                // round runs postgres x1, x2, x4 and then sqlite, and the fifth starts over with
                // the first order.
                var order = configurations.Skip(round % configurations.Count).Concat(configurations.Take(round % configurations.Count)).ToList();
                Console.WriteLine($"round {round + 1}: {string.Join(", ", order.Select(c => $"{c.Name} x{c.Processes}"))}");
                foreach (var (name, processes) in order)
                {
                    Dictionary<string, string> settings;
                    Action<string> execute;
                    if (name == "sqlite")
                    {
                        // A new file for each round, so no round inherits the players or claims of
                        // an earlier one.
                        var path = Path.Combine(folder, $"bench-{round}.db");
                        settings = new() { ["db"] = path };
                        // Pooling is off so that the seeding connection lets go of the file when
                        // it is disposed.
                        execute = sql => { using var c = new SqliteConnection($"Data Source={path};Pooling=False"); c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); };
                    }
                    else
                    {
                        // Process count and round together make the name unique, as in bench_2_0.
                        // The cluster can't be null here, since postgres entries are added only
                        // after it has started.
                        var connectionString = await cluster!.CreateDatabaseAsync($"bench_{processes}_{round}", poolSize: 20);
                        // Every process of the configuration gets these same settings, including
                        // how many processes there are.
                        settings = new() { ["Storage:Provider"] = "postgres", ["Storage:ConnectionString"] = connectionString, ["Storage:Processes"] = processes.ToString(CultureInfo.InvariantCulture) };
                        execute = sql => { using var c = new NpgsqlConnection(connectionString); c.Open(); using var cmd = new NpgsqlCommand(sql, c); cmd.ExecuteNonQuery(); };
                    }
                    var result = await MeasureAsync($"{name} x{processes}", folder, processes, settings, clients, seconds, maxRequests, execute);
                    results[$"{name} x{processes}"].Add(result);
                    // The seeding connection went back to Npgsql's pool when disposed; clearing
                    // the pools keeps idle connections to finished databases from piling up in the
                    // cluster.
                    NpgsqlConnection.ClearAllPools();
                }
            }
            Console.WriteLine("medians over the rounds (min-max): game mix req/s, p99, granted write share; /health req/s beside it");
            foreach (var (name, list) in results)
            {
                static string Spread(IEnumerable<double> values, string format)
                {
                    var sorted = values.Order().ToArray();
                    // The median is the element at half the length: the second of three, or the
                    // third of four, the upper of the two middle ones.
                    return $"{sorted[sorted.Length / 2].ToString(format, CultureInfo.InvariantCulture)} ({sorted[0].ToString(format, CultureInfo.InvariantCulture)}-{sorted[^1].ToString(format, CultureInfo.InvariantCulture)})";
                }
                // Writes is a share from 0 to 1, so it is multiplied by 100 for the percentage.
                Console.WriteLine($"  {name,-12} mix {Spread(list.Select(r => r.Mix.PerSecond), "0")} req/s, p99 {Spread(list.Select(r => r.Mix.P99Ms), "0.0")} ms, " +
                                  $"writes {Spread(list.Select(r => r.Writes * 100), "0.0")} %, /health {Spread(list.Select(r => r.Health.PerSecond), "0")} req/s");
            }
        }
        finally
        {
            // By now MeasureAsync has disposed its servers, so no child still uses the cluster or
            // the folder.
            if (cluster is not null)
                await cluster.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Measures one configuration on an empty database from start to stop. The execute delegate
    /// must reach the same database as the settings, because the players are seeded through it and
    /// not through the servers.
    /// </summary>
    private static async Task<(LoadResult Health, LoadResult Mix, double Writes)> MeasureAsync(string name, string folder, int processes,
        Dictionary<string, string> settings, int clients, double seconds, int maxRequests, Action<string> execute)
    {
        var servers = new List<ChildServer>();
        try
        {
            // The first one creates the schema alone; the others find it made.
            servers.Add(ChildServer.Start(folder, settings));
            await servers[0].WaitUpAsync();
            for (var i = 1; i < processes; i++)
                servers.Add(ChildServer.Start(folder, settings));
            // Includes the first server again, which costs just one more request; no load starts
            // until every process is ready.
            foreach (var server in servers)
                await server.WaitUpAsync();
            // One client per process, each allowing twice as many connections as there are
            // workers, so requests don't queue in the client even if all workers hit the same
            // process.
            var https = servers.Select(s => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = s.BaseAddress }).ToArray();

            // Client n goes to process n mod N, request after request, as a round-robin balancer would send them.
            var mix = new GameMix(n => https[n % https.Length], Constant, CoinWord, HotPlayers, ClaimPlayers);
            // Runs after the servers are up, since the players table must exist, and only once,
            // since all processes share the database.
            foreach (var sql in mix.SeedSql())
                execute(sql);
            // Spreads requests like the mix does, so both phases load the processes alike: with
            // four of them, request 7 goes to index 3.
            async Task<bool> Health(int n)
            {
                using var response = await https[n % https.Length].GetAsync("/health");
                return response.StatusCode == HttpStatusCode.OK;
            }

            await LoadDriver.RunAsync("warm-up", clients, maxRequests, TimeSpan.FromSeconds(2), Health);
            await LoadDriver.RunAsync("warm-up", clients, maxRequests, TimeSpan.FromSeconds(2), mix.RequestAsync);
            var health = await LoadDriver.RunAsync("GET /health", clients, maxRequests, TimeSpan.FromSeconds(seconds), Health);
            // Drops the warm-up's answers and latencies. The claim counter is not reset, so the
            // measured phase goes on with players who have not claimed yet.
            mix.ResetCounts();
            var game = await LoadDriver.RunAsync("game mix", clients, maxRequests, TimeSpan.FromSeconds(seconds), mix.RequestAsync);
            Console.WriteLine($"{name}: {processes} process(es), {clients} clients (load average {LoadAverage()})");
            Console.WriteLine("  " + Short(health));
            Console.WriteLine("  " + Short(game) + $"   granted writes {mix.MeasuredWriteShare():P1}");
            Console.WriteLine("  answers: " + mix.Counts());
            Console.WriteLine("  per route: " + mix.Latencies());
            foreach (var http in https)
                http.Dispose();
            return (health, game, mix.MeasuredWriteShare());
        }
        finally
        {
            // Also runs when a start or a phase throws, so the servers already in the list don't
            // live on into the next configuration.
            foreach (var server in servers)
                server.Dispose();
        }
    }

    /// <summary>
    /// Leaves out the CPU, allocation and collection figures of LoadResult, which would describe
    /// only the clients in this process.
    /// </summary>
    private static string Short(LoadResult r) =>
        $"{r.Name,-12} {r.PerSecond,8:0} req/s   p50 {r.P50Ms,7:0.00} ms   p99 {r.P99Ms,7:0.00} ms   failures {r.Failures}" + (r.CutShort ? "   (request bound reached)" : "");

    private static string LoadAverage()
    {
        // The first field is the one-minute average. Where the file does not exist, the exception
        // for it is an IOException, so the report says "unknown".
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
