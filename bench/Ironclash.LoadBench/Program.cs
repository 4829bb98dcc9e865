using System.Globalization;
using System.Net;
using System.Runtime;
using System.Security.Cryptography;
using System.Text;
using Ironclash.LoadBench;
using Ironclash.Server;

// Load benchmark: an embedded server on a temp database, driven over loopback HTTP.
// Usage: dotnet run -c Release --project bench/Ironclash.LoadBench -- [clients, e.g. 32,64] [seconds per phase] [max requests per phase] [players]
//        dotnet run -c Release --project bench/Ironclash.LoadBench -- scale [clients=64] [seconds=5] [postgres processes=1,2,4]
if (args.Length > 0 && args[0] == "scale")
{
    await ScaleBench.RunAsync(args[1..]);
    return;
}
var clientCounts = (args.Length > 0 ? args[0] : "32,64").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
var maxRequests = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5_000_000;
var playerCount = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 200;

var folder = Path.Combine(Path.GetTempPath(), "ironclash-bench-" + Guid.NewGuid().ToString("N"));
var configuration = ServerConfiguration.Build();
var signing = ServerConfiguration.ReadSigning(configuration);
var clock = new ShiftedClock();
try
{
    await using var server = await GameServerHost.StartAsync(new GameServerOptions
    {
        DatabasePath = Path.Combine(folder, "bench.db"),
        OutboxDirectory = Path.Combine(folder, "outbox"),
        Configuration = configuration,
        Clock = clock,
    });
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clientCounts.Max() * 2 }) { BaseAddress = server.BaseAddress };

    string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    async Task<HttpStatusCode> PostAsync(params (string, string)[] fields)
    {
        using var response = await http.PostAsync("/api/players/",
            new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return response.StatusCode;
    }

    // Players with some campaign coins, so stat upgrades mostly succeed. Each round of wins is an hour apart
    // on the server's clock, as real battles would be.
    var players = Enumerable.Range(0, playerCount).Select(i => $"bench-{i:D5}").ToArray();
    foreach (var player in players)
        await PostAsync(("method", "register"), ("deviceid", player), ("ifa", "none"));
    for (var level = 0; level < 20; level++)
    {
        foreach (var player in players)
            await PostAsync(("method", "upgradelevel"), ("field", "forestLevel"), ("partsname", "tower"), ("partsamount", "1"),
                ("deviceid", player), ("secret", Sha1(player + signing.Constant + "0" + "forestLevel")));
        clock.Advance(TimeSpan.FromHours(1));
    }

    var stats = new[] { "durability", "damage", "speed", "accuracy", "critChance" };
    async Task<bool> GameMix(int n)
    {
        var player = players[n % players.Length];
        switch (n % 3)
        {
            case 0:
                using (var response = await http.GetAsync("/api/players/" + player))
                    return response.StatusCode == HttpStatusCode.OK;
            case 1:
                var stat = stats[n / 3 % stats.Length];
                var upgrade = await PostAsync(("method", "upgradestats"), ("field", stat), ("deviceid", player), ("secret", Sha1(player + signing.Constant + "0" + stat)));
                return upgrade is HttpStatusCode.OK or HttpStatusCode.PaymentRequired; // out of coins is a correct answer
            default:
                var claim = await PostAsync(("method", "questcoins"), ("amount", "3"), ("quest", "hourly"), ("deviceid", player),
                    ("secret", Sha1(player + signing.Constant + signing.CoinWord + "3")));
                return claim is HttpStatusCode.OK or HttpStatusCode.Conflict; // already claimed this hour is a correct answer
        }
    }
    async Task<bool> Health(int _)
    {
        using var response = await http.GetAsync("/health");
        return response.StatusCode == HttpStatusCode.OK;
    }

    // Warm-up of both paths so JIT and connection set-up stay out of the figures.
    await LoadDriver.RunAsync("warm-up", clientCounts.Max(), maxRequests, TimeSpan.FromSeconds(2), Health);
    await LoadDriver.RunAsync("warm-up", clientCounts.Max(), maxRequests, TimeSpan.FromSeconds(2), GameMix);

    Console.WriteLine($"Ironclash game server load benchmark: {seconds} s per phase, {playerCount} players, " +
                      $"{Environment.ProcessorCount} cores, GC {(GCSettings.IsServerGC ? "server" : "workstation")} {GCSettings.LatencyMode}");
    foreach (var clients in clientCounts)
    {
        var health = await LoadDriver.RunAsync("GET /health", clients, maxRequests, TimeSpan.FromSeconds(seconds), Health);
        var game = await LoadDriver.RunAsync("game mix", clients, maxRequests, TimeSpan.FromSeconds(seconds), GameMix);
        Console.WriteLine($"{clients} clients (load average {LoadAverage()})");
        Console.WriteLine(health);
        Console.WriteLine(game);
        Console.WriteLine($"game / health: throughput {game.PerSecond / health.PerSecond:0.00}x, p50 {game.P50Ms / health.P50Ms:0.00}x, " +
                          $"p99 {game.P99Ms / health.P99Ms:0.00}x, cpu per request {game.CpuUsPerRequest / health.CpuUsPerRequest:0.00}x");
    }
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
