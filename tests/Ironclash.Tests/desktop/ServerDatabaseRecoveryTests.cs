using Ironclash.Desktop.Embedded;
using Ironclash.Profile;
using Ironclash.Services;
using Microsoft.Data.Sqlite;

namespace Ironclash.Tests.Desktop;

/// <summary>The game's start-up path to its embedded server when the database will not open, in process.</summary>
public class ServerDatabaseRecoveryTests : IDisposable
{
    private readonly string _dataDir = BrokenFiles.DataDirWithDatabase();

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are closed, so the
        // pools are emptied before the directory is deleted.
        SqliteConnection.ClearAllPools();
        BrokenFiles.Delete(_dataDir);
    }

    [Fact]
    public async Task A_damaged_database_moves_aside_with_its_journal_and_the_fresh_server_takes_a_registration()
    {
        string db = GameServerConnection.DatabaseOf(_dataDir);
        BrokenFiles.Break(_dataDir, BrokenFiles.Corrupt);
        // a journal left by a killed run belongs to the damaged file (SQLite drops it when it closes a file it cannot read)
        File.WriteAllText(db + "-wal", "old journal");
        var clock = new FakeTimeProvider(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc));

        var server = await GameServerConnection.OpenAsync(_dataDir, null, clock);
        try
        {
            Assert.True(server.IsEmbedded);
            Assert.False(server.IsOffline);
            Assert.Equal(db + ServerDatabaseRecovery.BrokenSuffix + "20300506T070809Z", server.SetAsidePath);
            Assert.Equal("old journal", File.ReadAllText(server.SetAsidePath + "-wal"));
            Assert.False(File.Exists(db + "-wal.kept"), "the journal copy was left beside the fresh database");
            Assert.NotNull(server.Notice);

            var engine = new Engine(new EngineOptions { DataDir = _dataDir, DeviceId = "fresh0001" });
            using var http = HttpService.Install(engine);
            GameServerApi.Install(engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
            engine.Scenes.Persistent.CreateObject("Profile").AddComponent<DataBasePlayer>();
            Assert.Equal(200, Wait(engine, engine.Service<GameServerApi>().RegisterDevice()).StatusCode);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// A page of the running server's file overwritten with random bytes: the next write meets it, and the game
    /// treats it as the damaged file of the start-up: moved aside, a fresh one on the same address, a notice.
    /// </summary>
    [Fact]
    public async Task A_damaged_page_met_by_a_write_while_running_moves_the_file_aside_and_a_fresh_server_takes_over()
    {
        string db = GameServerConnection.DatabaseOf(_dataDir);
        File.Delete(db);
        var clock = new FakeTimeProvider(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        var server = await GameServerConnection.OpenAsync(_dataDir, null, clock);
        try
        {
            Assert.Null(server.Notice);
            string? told = null;
            server.LateNotice += notice => told = notice;
            var engine = new Engine(new EngineOptions { DataDir = _dataDir, DeviceId = "damaged01" });
            using var http = HttpService.Install(engine);
            var api = GameServerApi.Install(engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
            engine.Scenes.Persistent.CreateObject("Profile").AddComponent<DataBasePlayer>();
            Assert.Equal(200, Wait(engine, api.RegisterDevice()).StatusCode);

            DamagePlayersPage(db);
            // the device's record is on the damaged page
            Assert.Equal(500, Wait(engine, api.RegisterDevice()).StatusCode);
            await server.Recovered.WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Equal(db + ServerDatabaseRecovery.BrokenSuffix + "20300506T070809Z", server.SetAsidePath);
            Assert.True(File.Exists(server.SetAsidePath));
            Assert.Equal(server.Notice, told);
            Assert.Contains(Path.GetFileName(server.SetAsidePath)!, told);
            // shown in the player's language under its own key, not as the offline notice
            Assert.Equal(GameServerConnection.SetAsideNoticeKey, GameServerConnection.NoticeKeyOf(told!));
            // the same address, a fresh file
            Assert.Equal(200, Wait(engine, api.RegisterDevice()).StatusCode);
            Assert.Equal(200, Wait(engine, api.GetPlayer()).StatusCode);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private static void DamagePlayersPage(string db)
    {
        long page;
        using (var connection = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // everything into the main file first, so the page the server reads next is the one on disk
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            command.ExecuteNonQuery();
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'players';";
            page = (long)command.ExecuteScalar()!;
        }
        var garbage = new byte[4096];
        new Random(20).NextBytes(garbage);
        using (var file = new FileStream(db, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Position = (page - 1) * garbage.Length;
            file.Write(garbage);
        }
        // a write elsewhere in the file, as another writer's would be: the server's connections keep the pages they
        // read until the database changes, so without it a connection that had the players' page cached would
        // answer from its copy and never read the damage
        using var touch = new SqliteConnection($"Data Source={db};Pooling=False");
        touch.Open();
        using var write = touch.CreateCommand();
        write.CommandText = "CREATE TABLE IF NOT EXISTS damage_touch (x INTEGER); INSERT INTO damage_touch VALUES (1);";
        write.ExecuteNonQuery();
    }

    [Fact]
    public async Task An_offline_run_refuses_every_request_without_sending_it()
    {
        BrokenFiles.Break(_dataDir, BrokenFiles.Newer);
        var server = await GameServerConnection.OpenAsync(_dataDir, null);
        Assert.True(server.IsOffline);
        Assert.False(server.IsEmbedded);

        // counts anything that would reach the network
        int sent = 0;
        var engine = new Engine(new EngineOptions { DeviceId = "offline01" });
        using var http = new HttpService(new CountingHandler(() => sent++));
        engine.SetService(http);
        var api = GameServerApi.Install(engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord)
        {
            OfflineReason = GameServerConnection.OfflineError,
        });
        engine.Scenes.Persistent.CreateObject("Profile").AddComponent<DataBasePlayer>();
        // Several different calls are tried, so the refusal is shown not to depend on one
        // endpoint.
        foreach (var request in new[] { api.RegisterDevice(), api.GetPlayer(), api.GetQuests(), api.UpgradeStats("damage") })
        {
            Wait(engine, request);
            Assert.True(request.IsNetworkError);
            // Zero means no HTTP answer arrived; the counting handler would have given 200.
            Assert.Equal(0, request.StatusCode);
            Assert.Equal(GameServerConnection.OfflineError, request.Error);
        }
        Assert.Equal(0, sent);
        await server.DisposeAsync();
    }

    /// <summary>
    /// Completion depends on the engine's frames, so this drives them itself instead of blocking.
    /// The limit is 2000 frames of 0.02 s, which is 40 s of engine time, with a 2 ms pause after
    /// each unfinished one to let background work proceed.
    /// </summary>
    private static HttpRequest Wait(Engine engine, HttpRequest request)
    {
        for (int i = 0; i < 2000 && !request.IsDone; i++)
        {
            engine.Frame(0.02f);
            if (!request.IsDone) { Thread.Sleep(2); }
        }
        Assert.True(request.IsDone, "request did not complete");
        return request;
    }

    private sealed class CountingHandler(Action onSend) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counts the call and answers 200 without any network, so a request that slipped
            // through would show in both the count and the status.
            onSend();
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK));
        }
    }
}
