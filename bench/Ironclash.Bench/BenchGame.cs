using Ironclash.Battle;
using Ironclash.Desktop.Embedded;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Bench;

/// <summary>
/// The game's start-up without the window: the same services, process-wide objects and scene catalog
/// as a real run, an in-memory store and a throw-away data dir. The embedded server is started once
/// per process by <see cref="Open"/>, outside any timed region.
/// </summary>
public sealed class BenchGame : IAsyncDisposable
{
    private readonly GameServerConnection _server;

    private BenchGame(string dataDir, GameServerConnection server)
    {
        DataDir = dataDir;
        _server = server;
    }

    public string DataDir { get; }
    /// <summary>Battle milestone lines (start, rounds, end) of every engine made here.</summary>
    public StringWriter Report { get; } = new();

    public static BenchGame Open()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "ironclash-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        Log.OpenFile(Path.Combine(dataDir, "ironclash.log"));
        Log.Quiet = true;
        var server = GameServerConnection.OpenAsync(dataDir, null).GetAwaiter().GetResult();
        var game = new BenchGame(dataDir, server);
        BattleReport.Out = game.Report;
        return game;
    }

    /// <summary>An engine with the game's services and process-wide objects; no scene loaded yet.</summary>
    public Engine CreateEngine(int seed, bool window)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, DataDir = DataDir, Store = new KeyValueStore() });
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.SetService(new Screen());
        InputSystem.Install(engine, window ? new RaylibInputDevice() : new NullInputDevice());
        AudioSystem.Install(engine, new NullAudioBackend(recordCalls: false));
        UiSystem.Install(engine);
        Localization.Install(engine);
        HttpService.Install(engine);
        GameServerApi.Install(engine, new GameServerSettings(_server.BaseUrl, _server.Signing.Constant, _server.Signing.CoinWord));
        ProcessObjects.Ensure(engine);
        return engine;
    }

    /// <summary>Sets the profile as the hub leaves it for a battle, reseeds, and loads the scene now.</summary>
    public static void StartBattle(Engine engine, BattleScenario scenario, int seed)
    {
        var profile = engine.FindComponent<DataBasePlayer>() ?? throw new InvalidOperationException("no profile");
        profile.mode = scenario.Mode;
        profile.HumanBot = 0;
        profile.forestLevel = scenario.Level;
        profile.desertLevel = scenario.Level;
        engine.Random.Reseed(seed);
        engine.Scenes.LoadNow(scenario.Scene);
    }

    public async ValueTask DisposeAsync()
    {
        BattleReport.Out = Console.Out;
        await _server.DisposeAsync();
        Log.CloseFile();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
