/*
 * Starts an embedded server through GameServerConnection.OpenAsync and calls it with the game's
 * own client services on a hand-driven Engine. The server has to open first, because its base URL
 * and signing texts configure GameServerApi. Nothing else advances the engine, so each request
 * goes through Wait before its status is checked.
 */
using Ironclash.Desktop.Embedded;
using Ironclash.Profile;
using Ironclash.Services;

namespace Ironclash.Tests.Wire;

/// <summary>The game's own start-up path to its embedded server: address, shared signing texts, server lines in the game log.</summary>
public class WireStartupTests
{
    [Fact]
    public async Task Start_up_connection_signs_as_its_server_expects_and_logs_its_answers_without_identities()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ironclash-wire-start-" + Guid.NewGuid().ToString("N"));
        using var log = Log.Capture();
        var server = await GameServerConnection.OpenAsync(dataDir, null);
        var engine = new Engine(new EngineOptions { DataDir = dataDir, DeviceId = "devstart01" });
        var http = HttpService.Install(engine);
        try
        {
            Assert.True(server.IsEmbedded);
            Assert.True(server.BaseAddress.IsLoopback);
            GameServerApi.Install(engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
            engine.Scenes.Persistent.CreateObject("Profile").AddComponent<DataBasePlayer>();
            var api = engine.Service<GameServerApi>();

            Assert.Equal(200, Wait(engine, api.RegisterDevice()).StatusCode);
            // signed with the texts the start-up read: the server takes both digest forms
            Assert.Equal(200, Wait(engine, api.Language("ru")).StatusCode);
            Assert.Equal(200, Wait(engine, api.QuestCoins(3, "hourly")).StatusCode);
            Assert.Equal(200, Wait(engine, api.GetPlayer()).StatusCode);

            var lines = log.Lines;
            Assert.Contains(lines, l => l.Contains("server: POST /api/players/ 200", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("server: GET /api/players/{identity} 200", StringComparison.Ordinal));
            // The GET path ends in the device id, so this fails if a logged path keeps it in place
            // of {identity}.
            Assert.DoesNotContain(lines, l => l.Contains("devstart01", StringComparison.Ordinal));
        }
        finally
        {
            http.Dispose();
            await server.DisposeAsync();
            // Pooled SQLite connections can keep the database file open after the server is
            // disposed, which would make the folder delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static HttpRequest Wait(Engine engine, HttpRequest request)
    {
        // The cap is 2000 frames of 0.02, or 40 seconds of engine time; the 2 ms sleeps give the
        // real network reply at least about 4 seconds to arrive.
        for (int i = 0; i < 2000 && !request.IsDone; i++)
        {
            engine.Frame(0.02f);
            if (!request.IsDone) { Thread.Sleep(2); }
        }
        Assert.True(request.IsDone, "request did not complete");
        return request;
    }
}
