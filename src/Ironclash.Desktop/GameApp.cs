using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Desktop;

/// <summary>
/// Start-up of one run: data dir and log, the engine and its services, the game server (embedded
/// unless --server names one), the process-wide objects, the first scene, then the window or the
/// headless loop. A crash is written to crash.log in the data dir with the recent log lines.
/// </summary>
public static class GameApp
{
    public static int Run(GameOptions options)
    {
        string dataDir = Path.GetFullPath(options.DataDir);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ironclash: cannot use data dir {dataDir}: {e.Message}");
            return 2;
        }
        Log.OpenFile(Path.Combine(dataDir, "ironclash.log"));
        Log.Quiet = options.Headless;
        try
        {
            return RunGame(options, dataDir);
        }
        catch (Exception e)
        {
            string crash = Path.Combine(dataDir, "crash.log");
            try { File.WriteAllLines(crash, [$"{DateTime.UtcNow:O} {e}", "", .. Log.RecentLines()]); } catch (IOException) { }
            Console.Error.WriteLine($"ironclash: crashed: {e.Message} (details in {crash})");
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    private static int RunGame(GameOptions options, string dataDir)
    {
        var engine = new Engine(new EngineOptions { Seed = options.Seed ?? Environment.TickCount, DataDir = dataDir });
        ApplyStoreSettings(engine.Store, options);

        var scenes = engine.Scenes;
        SceneCatalog.RegisterAll(scenes);
        string first = options.Scene ?? SceneCatalog.Loader;
        if (!scenes.Exists(first))
        {
            Console.Error.WriteLine($"ironclash: no scene named '{first}'; scenes: {string.Join(", ", scenes.Registered.Select(d => d.Name))}");
            return 2;
        }

        ScriptedInputDevice? script = null;
        if (options.InputScript is not null)
        {
            try { script = ScriptedInputDevice.Load(options.InputScript); }
            catch (Exception e) when (e is InputScriptException or IOException)
            {
                Console.Error.WriteLine($"ironclash: {e.Message}");
                return 2;
            }
        }

        var server = GameServerConnection.OpenAsync(dataDir, options.Server?.ToString()).GetAwaiter().GetResult();
        try
        {
            InstallServices(engine, options, server, script);
            var profile = ProcessObjects.Ensure(engine);
            if (options.Mode is not null)
            {
                // as the hub's buttons do: only the duel (and the tutorial) has a second human
                profile.mode = options.Mode;
                profile.HumanBot = options.Mode == GameModes.Offline ? 1 : 0;
            }
            // the duel arena is the one landscape screen
            if (first == "green_0") { engine.Service<Screen>().SetOrientation(ScreenOrientation.LandscapeLeft); }
            Log.Info($"start: scene {first}, mode {profile.mode}, seed {engine.Random.Seed}, data {dataDir}");
            scenes.LoadNow(first);
            int code = GameHosts.Run(engine, options);
            engine.Store.Flush();
            return code;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>--set KEY=VALUE pairs go into the store before anything reads it, then to disk.</summary>
    private static void ApplyStoreSettings(KeyValueStore store, GameOptions options)
    {
        foreach (var (key, value) in options.Settings)
        {
            if (value is int i) { store.SetInt(key, i); } else { store.SetString(key, (string)value); }
        }
        store.Flush();
    }

    private static void InstallServices(Engine engine, GameOptions options, GameServerConnection server, ScriptedInputDevice? script)
    {
        engine.SetService(new Screen());
        GameHosts.InstallDevices(engine, options, script);
        UiSystem.Install(engine);
        Localization.Install(engine);
        HttpService.Install(engine);
        GameServerApi.Install(engine, new GameServerSettings(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord));
    }
}
