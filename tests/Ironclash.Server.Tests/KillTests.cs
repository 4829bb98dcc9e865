/*
 * Tests that a win the server has answered is durable. A child server process takes streams of
 * wins from several players at once and is killed without warning; then a new host in the test
 * process opens the same database file and each player's record is compared with the answers
 * counted. The players and answered arrays link the two halves: the streaming helper fills them
 * and the test reads them after all streams have ended. Both servers run on the same settings.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server.Tests;

/// <summary>The standalone server as a child process, killed with SIGKILL while grants stream in.</summary>
public sealed class KillTests : IAsyncLifetime
{
    private const int Players = 8;
    /// <summary>
    /// A fresh name per test instance keeps runs from sharing a database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ironclash-kill-tests-" + Guid.NewGuid().ToString("N"));
    private string DatabasePath => Path.Combine(_folder, "game.db");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        // A folder that cannot be deleted yet is left behind instead of failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task Every_answered_grant_survives_a_kill()
    {
        var port = FreePort();
        using var child = StartServer(port);
        var players = new Player[Players];
        var answered = new int[Players];
        try
        {
            await StreamWinsUntilKilledAsync(child, port, players, answered);
        }
        finally
        {
            // Whatever failed, no server is left running.
            if (!child.HasExited)
                child.Kill();
        }

        // Must start only after the child is gone, since it opens the same database file; the
        // records read below come from what the killed process left on disk.
        await using var reopened = await GameServerHost.StartAsync(new GameServerOptions
        {
            DatabasePath = DatabasePath,
            OutboxDirectory = Path.Combine(_folder, "outbox"),
            Configuration = new ConfigurationBuilder().AddInMemoryCollection(ChildSettings).Build(),
        });
        using var after = new HttpClient { BaseAddress = reopened.BaseAddress };
        var check = new GameClient(after, ServerFixture.Constant, ServerFixture.CoinWord, new ManualClock(DateTimeOffset.UtcNow));
        for (var i = 0; i < Players; i++)
        {
            var record = await check.RecordAsync(players[i]);
            var recorded = record.GetProperty("pBattlesPlayed").GetInt32();
            // Every answered win is there; at most the one in flight at the kill may be there unanswered.
            Assert.InRange(recorded, answered[i], answered[i] + 1);
            // Ties the three figures together, so a half-stored win would show. Level starts at 1
            // and rises by one per win, and the coins fit 2 × level for each win: three wins give
            // level 4 and 2 + 4 + 6 = 12 coins, which is 3 × 4.
            Assert.Equal(recorded + 1, record.GetProperty("forestLevel").GetInt32());
            Assert.Equal(recorded * (recorded + 1), record.GetProperty("coins").GetInt32());
        }
    }

    /// <summary>Registers the players, streams each one's wins one after another, and kills the server after 400 answers.</summary>
    private static async Task StreamWinsUntilKilledAsync(Process child, int port, Player[] players, int[] answered)
    {
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
        await WaitUntilUpAsync(http, child);
        var client = new GameClient(http, ServerFixture.Constant, ServerFixture.CoinWord, new ManualClock(DateTimeOffset.UtcNow));
        for (var i = 0; i < players.Length; i++)
            players[i] = await client.RegisterDeviceAsync();

        using var stop = new CancellationTokenSource();
        // One task per player, awaiting each reply before the next win, so a player has at most
        // one win in flight. The upper bound of answered + 1 in the test rests on this.
        var streams = Enumerable.Range(0, players.Length).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    // Counted only once the OK has arrived; a win stored but not answered stays
                    // out of the count.
                    if (await client.ReportWinAsync(players[i], "forestLevel", "tracks", "1") == HttpStatusCode.OK)
                        Interlocked.Increment(ref answered[i]);
                }
                catch (HttpRequestException)
                {
                    return; // the server is gone
                }
            }
        })).ToArray();
        // The time limit ends the wait if answers stall; the assertion at the end then reports too
        // few wins.
        var deadline = Stopwatch.StartNew();
        while (answered.Sum() < 400 && deadline.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(10);
        // The kill comes before the cancel so that wins are still streaming when the process dies.
        // Awaiting the streams last makes the counts final before they are judged.
        child.Kill(); // SIGKILL: no shutdown, no flush
        await child.WaitForExitAsync();
        stop.Cancel();
        await Task.WhenAll(streams);
        Assert.True(answered.Sum() >= 400, "the server answered too few wins before the kill");
    }

    /// <summary>Signing texts of the tests; no repeat window, so one player's wins can follow each other at once.</summary>
    private static Dictionary<string, string?> ChildSettings => new()
    {
        ["Signing:Constant"] = ServerFixture.Constant,
        ["Signing:CoinWord"] = ServerFixture.CoinWord,
        ["Economy:CampaignRepeatSeconds"] = "0",
        ["Economy:CampaignWinsPerHour"] = "1000000",
    };

    private Process StartServer(int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = _folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ironclash.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        start.ArgumentList.Add("--db");
        start.ArgumentList.Add(DatabasePath);
        // Each setting becomes one argument, such as --Economy:CampaignRepeatSeconds=0.
        foreach (var (key, value) in ChildSettings)
            start.ArgumentList.Add($"--{key}={value}");
        var process = Process.Start(start)!;
        // The output is read and thrown away: a redirected pipe that nobody reads fills up, and
        // the child would then block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilUpAsync(HttpClient http, Process child)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Fails at once if the child has died, instead of polling for the full 30 seconds.
            Assert.False(child.HasExited, "the server exited at start");
            try
            {
                using var response = await http.GetAsync("/health");
                if (response.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            // A refused connection or an unsuccessful status both lead here, to another try after
            // a short pause.
            await Task.Delay(50);
        }
        Assert.Fail("the server did not come up");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is closed on return, which
        // frees the port for the child to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
