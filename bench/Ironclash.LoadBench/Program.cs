using System.Globalization;
using System.Net;
using System.Runtime;
using Ironclash.LoadBench;
using Ironclash.Server;
using Microsoft.Data.Sqlite;

// Load benchmark: an embedded server on a temp database, driven over loopback HTTP.
// Usage: dotnet run -c Release --project bench/Ironclash.LoadBench -- [clients, e.g. 32,64] [seconds per phase] [max requests per phase] [players]
//        dotnet run -c Release --project bench/Ironclash.LoadBench -- scale [clients=64] [seconds=5] [postgres processes=1,2,4] [rounds=3]
//        dotnet run -c Release --project bench/Ironclash.LoadBench -- burst [sizes=100,300] [rounds=3] [pool=20]
if (args.Length > 0 && args[0] == "scale")
{
    await ScaleBench.RunAsync(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "burst")
{
    await BurstBench.RunAsync(args[1..]);
    return;
}
var clientCounts = (args.Length > 0 ? args[0] : "32,64").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var maxRequests = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5_000_000;
var playerCount = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 200;
// IRONCLASH_LOADBENCH_ALLOC_TYPES=1 also lists the types allocated in each game mix phase (sampled by the runtime about every 100 KB).
var allocationTypes = Environment.GetEnvironmentVariable("IRONCLASH_LOADBENCH_ALLOC_TYPES") == "1";
// Every hourly claim goes to a player who never claimed: enough of them for the phases at any speed seen here.
const int claimPlayers = 400_000;

var folder = Path.Combine(Path.GetTempPath(), "ironclash-bench-" + Guid.NewGuid().ToString("N"));
var configuration = ServerConfiguration.Build();
var signing = ServerConfiguration.ReadSigning(configuration);
try
{
    var databasePath = Path.Combine(folder, "bench.db");
    await using var server = await GameServerHost.StartAsync(new GameServerOptions
    {
        DatabasePath = databasePath,
        OutboxDirectory = Path.Combine(folder, "outbox"),
        Configuration = configuration,
    });
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clientCounts.Max() * 2 }) { BaseAddress = server.BaseAddress };

    var mix = new GameMix(_ => http, signing.Constant, signing.CoinWord, playerCount, claimPlayers);
    using (var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False"))
    {
        connection.Open();
        foreach (var sql in mix.SeedSql())
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    async Task<bool> Health(int _)
    {
        using var response = await http.GetAsync("/health");
        return response.StatusCode == HttpStatusCode.OK;
    }

    // Warm-up of both paths so JIT and connection set-up stay out of the figures.
    await LoadDriver.RunAsync("warm-up", clientCounts.Max(), maxRequests, TimeSpan.FromSeconds(2), Health);
    await LoadDriver.RunAsync("warm-up", clientCounts.Max(), maxRequests, TimeSpan.FromSeconds(2), mix.RequestAsync);

    Console.WriteLine($"Ironclash game server load benchmark: {seconds} s per phase, {playerCount} players (+ {claimPlayers} claimers), " +
                      $"{Environment.ProcessorCount} cores, GC {(GCSettings.IsServerGC ? "server" : "workstation")} {GCSettings.LatencyMode}; " +
                      $"game mix: {GameMix.WriteShare:P0} granted writes, as the mix is made");
    foreach (var clients in clientCounts)
    {
        var health = await LoadDriver.RunAsync("GET /health", clients, maxRequests, TimeSpan.FromSeconds(seconds), Health);
        mix.ResetCounts();
        using var sampler = allocationTypes ? new Ironclash.Bench.AllocationSampler { Recording = true } : null;
        var game = await LoadDriver.RunAsync("game mix", clients, maxRequests, TimeSpan.FromSeconds(seconds), mix.RequestAsync);
        Console.WriteLine($"{clients} clients (load average {LoadAverage()})");
        Console.WriteLine(health);
        Console.WriteLine(game);
        Console.WriteLine($"  answers: {mix.Counts()}");
        Console.WriteLine($"  per route: {mix.Latencies()}");
        if (sampler is not null)
        {
            sampler.Recording = false;
            sampler.Print();
        }
        Console.WriteLine($"  granted writes: {mix.MeasuredWriteShare():P1} of the mix's requests");
        Console.WriteLine($"game / health: throughput {game.PerSecond / health.PerSecond:0.00}x, p50 {game.P50Ms / health.P50Ms:0.00}x, " +
                          $"p99 {game.P99Ms / health.P99Ms:0.00}x, cpu per request {game.CpuUsPerRequest / health.CpuUsPerRequest:0.00}x");
    }
    if (mix.ClaimsIssued > claimPlayers)
        Console.WriteLine($"note: {mix.ClaimsIssued} claims for {claimPlayers} claimers: the later ones repeated a player and were refused");
}
finally
{
    try { Directory.Delete(folder, recursive: true); }
    catch (IOException) { }
}

// Other work on the machine moves the figures; the one-minute load average says how busy it was.
static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "unknown"; }
}
