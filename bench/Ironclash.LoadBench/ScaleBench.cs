using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Ironclash.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ironclash.LoadBench;

/// <summary>
/// The standalone server as separate processes: one over a SQLite file, then 1, 2 and 4 over one PostgreSQL
/// database, each driven by the same clients spread evenly over its processes (as a load balancer would).
/// Server CPU is in the child processes, so only throughput and latency are compared here.
/// </summary>
public static class ScaleBench
{
    private const string Constant = "~";
    private const string CoinWord = "brass";

    public static async Task RunAsync(string[] args)
    {
        var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var counts = (args.Length > 2 ? args[2] : "1,2,4").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        const int maxRequests = 5_000_000;
        const int playerCount = 200;
        var folder = Path.Combine(Path.GetTempPath(), "ironclash-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Console.WriteLine($"Ironclash server scaling benchmark: {clients} clients, {seconds} s per phase, {playerCount} players, {Environment.ProcessorCount} cores");
        try
        {
            var sqlitePath = Path.Combine(folder, "bench.db");
            await MeasureAsync($"sqlite x1", folder, 1, new() { ["db"] = sqlitePath }, clients, seconds, maxRequests, playerCount,
                sql => { using var c = new SqliteConnection($"Data Source={sqlitePath};Pooling=False"); c.Open(); using var cmd = c.CreateCommand(); cmd.CommandText = sql; cmd.ExecuteNonQuery(); });

            if (PostgresCluster.Missing is { } missing)
            {
                Console.WriteLine($"{missing}: the postgres rows are skipped");
                return;
            }
            await using var cluster = await PostgresCluster.StartAsync(durable: true);
            foreach (var processes in counts)
            {
                var connectionString = await cluster.CreateDatabaseAsync($"bench_{processes}", poolSize: 100);
                await MeasureAsync($"postgres x{processes}", folder, processes,
                    new() { ["Storage:Provider"] = "postgres", ["Storage:ConnectionString"] = connectionString }, clients, seconds, maxRequests, playerCount,
                    sql => { using var c = new NpgsqlConnection(connectionString); c.Open(); using var cmd = new NpgsqlCommand(sql, c); cmd.ExecuteNonQuery(); });
                NpgsqlConnection.ClearAllPools();
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static async Task MeasureAsync(string name, string folder, int processes, Dictionary<string, string> settings,
        int clients, double seconds, int maxRequests, int playerCount, Action<string> execute)
    {
        var servers = new List<Process>();
        try
        {
            var ports = new List<int>();
            for (var i = 0; i < processes; i++)
            {
                var port = FreePort();
                servers.Add(Start(folder, port, settings));
                ports.Add(port);
                // The first one creates the schema alone; the others find it made.
                if (i == 0)
                    await WaitUpAsync(port);
            }
            foreach (var port in ports)
                await WaitUpAsync(port);
            var https = ports.Select(p => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 })
                { BaseAddress = new Uri($"http://127.0.0.1:{p}") }).ToArray();

            var players = Enumerable.Range(0, playerCount).Select(i => $"bench-{i:D5}").ToArray();
            foreach (var player in players)
                await PostAsync(https[0], ("method", "register"), ("deviceid", player), ("ifa", "none"));
            // What 20 forest wins pay, set directly: the servers run on the real clock, which cannot be moved an hour a round.
            execute("UPDATE players SET coins = 420, forest_level = 21, campaign_wins = 20");

            var stats = new[] { "durability", "damage", "speed", "accuracy", "critChance" };
            // Client n goes to process n mod N, request after request, as a round-robin balancer would send them.
            async Task<bool> GameMix(int n)
            {
                var http = https[n % https.Length];
                var player = players[n % players.Length];
                switch (n % 3)
                {
                    case 0:
                        using (var response = await http.GetAsync("/api/players/" + player))
                            return response.StatusCode == HttpStatusCode.OK;
                    case 1:
                        var stat = stats[n / 3 % stats.Length];
                        var upgrade = await PostAsync(http, ("method", "upgradestats"), ("field", stat), ("deviceid", player), ("secret", Sha1(player + Constant + "0" + stat)));
                        return upgrade is HttpStatusCode.OK or HttpStatusCode.PaymentRequired;
                    default:
                        var claim = await PostAsync(http, ("method", "questcoins"), ("amount", "3"), ("quest", "hourly"), ("deviceid", player),
                            ("secret", Sha1(player + Constant + CoinWord + "3")));
                        return claim is HttpStatusCode.OK or HttpStatusCode.Conflict;
                }
            }
            async Task<bool> Health(int n)
            {
                using var response = await https[n % https.Length].GetAsync("/health");
                return response.StatusCode == HttpStatusCode.OK;
            }

            await LoadDriver.RunAsync("warm-up", clients, maxRequests, TimeSpan.FromSeconds(2), Health);
            await LoadDriver.RunAsync("warm-up", clients, maxRequests, TimeSpan.FromSeconds(2), GameMix);
            var health = await LoadDriver.RunAsync("GET /health", clients, maxRequests, TimeSpan.FromSeconds(seconds), Health);
            var game = await LoadDriver.RunAsync("game mix", clients, maxRequests, TimeSpan.FromSeconds(seconds), GameMix);
            Console.WriteLine($"{name}: {processes} process(es), {clients} clients (load average {LoadAverage()})");
            Console.WriteLine("  " + Short(health));
            Console.WriteLine("  " + Short(game));
            foreach (var http in https)
                http.Dispose();
        }
        finally
        {
            foreach (var server in servers)
            {
                if (!server.HasExited)
                    server.Kill();
                server.Dispose();
            }
        }
    }

    private static string Short(LoadResult r) =>
        $"{r.Name,-12} {r.PerSecond,8:0} req/s   p50 {r.P50Ms,7:0.00} ms   p99 {r.P99Ms,7:0.00} ms   failures {r.Failures}" + (r.CutShort ? "   (request bound reached)" : "");

    private static Process Start(string folder, int port, Dictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ironclash.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        // The connection string goes through the environment, as a deployment passes secrets, not the command line.
        foreach (var (key, value) in settings)
            start.Environment["IRONCLASH_" + key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUpAsync(int port)
    {
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using var response = await http.GetAsync("/ready");
                if (response.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"the server on port {port} did not come up");
    }

    private static async Task<HttpStatusCode> PostAsync(HttpClient http, params (string, string)[] fields)
    {
        using var response = await http.PostAsync("/api/players/", new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return response.StatusCode;
    }

    private static string Sha1(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
