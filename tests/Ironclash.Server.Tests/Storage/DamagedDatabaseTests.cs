using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// A page of a real database file overwritten with random bytes (the file's header left intact): found by the
/// quick check at start, and met by a write while running. Either way the standalone server says so and exits 3.
/// </summary>
public sealed partial class DamagedDatabaseTests : IDisposable
{
    private const int PageSize = 4096;
    private readonly string _folder = Directory.CreateTempSubdirectory("ironclash-damaged-").FullName;
    private string DatabasePath => Path.Combine(_folder, "game.db");

    [GeneratedRegex(@"listening on (\S+)")]
    private static partial Regex Listening();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static string[] Args(string path) => ["--db", path, "--urls", "http://127.0.0.1:0", "--Signing:Constant=#", "--Signing:CoinWord=tests"];

    /// <summary>Runs the standalone server in this process until it listens; the task ends with its exit code.</summary>
    private static async Task<(Task<int> Run, HttpClient Http, StringWriter Error)> StartAsync(string path, CancellationToken stop)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var run = StandaloneServer.RunAsync(Args(path), TextWriter.Synchronized(output), TextWriter.Synchronized(error), stop);
        var deadline = Stopwatch.StartNew();
        while (Listening().Match(output.ToString()) is not { Success: true } && !run.IsCompleted && deadline.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(20);
        var address = Listening().Match(output.ToString());
        Assert.True(address.Success, "the server did not start: " + error);
        return (run, new HttpClient { BaseAddress = new Uri(address.Groups[1].Value) }, error);
    }

    private static Task<HttpResponseMessage> RegisterAsync(HttpClient http, string device) =>
        http.PostAsync("/api/players/", new FormUrlEncodedContent([new("method", "register"), new("deviceid", device), new("ifa", "none")]));

    /// <summary>Overwrites the players table's root page with random bytes; with a few players it is the one page holding them.</summary>
    private void DamagePlayersPage(bool serverRunning)
    {
        long page;
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Everything into the main file first, so the page read next is the one on disk.
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            using (var reader = command.ExecuteReader())
            {
                Assert.True(reader.Read());
                Assert.Equal(0L, reader.GetInt64(0)); // not blocked
            }
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'players';";
            page = (long)command.ExecuteScalar()!;
        }
        Assert.True(page > 1, "the header page stays intact");
        var garbage = new byte[PageSize];
        new Random(19).NextBytes(garbage);
        using (var file = new FileStream(DatabasePath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Position = (page - 1) * PageSize;
            file.Write(garbage);
            file.Flush(flushToDisk: true);
        }
        if (!serverRunning) return;
        // Another write elsewhere in the file: a running server's connections keep the pages they read until the
        // database changes, so one that had the players' page cached would otherwise answer from its copy.
        using var touch = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        touch.Open();
        using var write = touch.CreateCommand();
        write.CommandText = "CREATE TABLE IF NOT EXISTS damage_touch (x INTEGER); INSERT INTO damage_touch VALUES (1);";
        write.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_damaged_page_is_found_at_start_and_the_file_left_as_it_is()
    {
        using (var stop = new CancellationTokenSource())
        {
            var (run, http, _) = await StartAsync(DatabasePath, stop.Token);
            for (var i = 0; i < 5; i++)
                Assert.Equal(HttpStatusCode.OK, (await RegisterAsync(http, $"device-{i}")).StatusCode);
            http.Dispose();
            await stop.CancelAsync();
            Assert.Equal(0, await run);
        }
        SqliteConnection.ClearAllPools();
        DamagePlayersPage(serverRunning: false);
        var before = File.ReadAllBytes(DatabasePath);

        var error = new StringWriter();
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var exit = await StandaloneServer.RunAsync(Args(DatabasePath), new StringWriter(), error, guard.Token);

        Assert.Equal(StandaloneServer.DatabaseUnusable, exit);
        Assert.Contains("malformed", error.ToString());
        Assert.Equal(before, File.ReadAllBytes(DatabasePath));
    }

    [Fact]
    public async Task A_write_that_meets_a_damaged_page_stops_the_server_with_the_damaged_database_exit()
    {
        using var stop = new CancellationTokenSource();
        var (run, http, error) = await StartAsync(DatabasePath, stop.Token);
        using var _ = http;
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.OK, (await RegisterAsync(http, $"device-{i}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/ready")).StatusCode);

        DamagePlayersPage(serverRunning: true);
        // The write fails (500: nothing was saved), and the server does not go on answering 500 to every write.
        Assert.Equal(HttpStatusCode.InternalServerError, (await RegisterAsync(http, "device-late")).StatusCode);
        Assert.Equal(StandaloneServer.DatabaseUnusable, await run.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Contains("is damaged", error.ToString());
    }
}
