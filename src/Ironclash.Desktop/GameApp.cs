using Ironclash.Desktop.Backend;
using Ironclash.Desktop.Embedded;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Desktop;

/// <summary>
/// Start-up of one run: data dir and log, the engine and its services, the game server (embedded
/// unless --server names one), the process-wide objects, the first scene, then the window or the
/// headless loop. A data dir that cannot be written gives a run kept in memory, a server database that will
/// not open a run without a server (see <see cref="GameServerConnection"/>); either is told on screen.
/// A crash is written to crash.log in the data dir with the recent log lines (<see cref="CrashReport"/>).
/// </summary>
public static class GameApp
{
    public const string ReadOnlyNotice = "The data folder cannot be written: settings and progress last only until the game closes.";
    public const string ReadOnlyNoticeKey = "_notice_readonly";

    public static int Run(GameOptions options)
    {
        string dataDir = Path.GetFullPath(options.DataDir);
        bool writable = IsWritable(dataDir);
        if (writable) { Log.OpenFile(Path.Combine(dataDir, "ironclash.log")); }
        Log.Quiet = options.Headless;
        try
        {
            return RunGame(options, dataDir, writable);
        }
        catch (Exception e)
        {
            CrashReport.Write(dataDir, e);
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>Whether files can be made in the data dir (made when missing); a folder that cannot be written gives a run kept in memory.</summary>
    private static bool IsWritable(string dataDir)
    {
        string probe = Path.Combine(dataDir, $".write-probe-{Environment.ProcessId}");
        try
        {
            OwnerOnly.CreateFolder(dataDir);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ironclash: cannot write in data dir {dataDir}: {e.Message}");
            return false;
        }
    }

    private static int RunGame(GameOptions options, string dataDir, bool writable)
    {
        var clock = TimeProvider.System;
        // a folder that cannot be written still gives what it holds; nothing is saved back this run
        var store = writable ? null : KeyValueStore.InMemoryFrom(Path.Combine(dataDir, KeyValueStore.FileName), clock);
        var engine = new Engine(new EngineOptions { Seed = options.Seed ?? Environment.TickCount, DataDir = dataDir, Store = store, Clock = clock });
        var notices = PlayerNotices.For(engine);
        if (!writable) { notices.Add(ReadOnlyNotice, ReadOnlyNoticeKey); }
        ApplyStoreSettings(engine.Store, options);

        var scenes = engine.Scenes;
        SceneCatalog.RegisterAll(scenes);
        SceneReport.Attach(scenes);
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

        using var signals = ShutdownSignals.Register();
        // the embedded server starts beside the loader; requests made before it listens wait for it
        long tServer = System.Diagnostics.Stopwatch.GetTimestamp();
        var server = GameServerConnection.Start(dataDir, options.Server?.ToString(), clock);
        Log.Info($"server: settings read in {System.Diagnostics.Stopwatch.GetElapsedTime(tServer).TotalMilliseconds:0} ms");
        // what the start-up has to tell the player reaches the notice strip on the main thread
        var mainThread = MainThreadQueue.For(engine);
        _ = server.Ready.ContinueWith(_ =>
        {
            if (server.Notice is string notice)
            {
                mainThread.Post(() =>
                {
                    notices.Add(notice, GameServerConnection.NoticeKeyOf(notice));
                    NoticeBanner.Show(engine);
                });
            }
        }, System.Threading.Tasks.TaskScheduler.Default);
        // a database found damaged later in the run is replaced the same way; the player hears of it then
        server.LateNotice += late => mainThread.Post(() =>
        {
            notices.Add(late, GameServerConnection.NoticeKeyOf(late));
            NoticeBanner.Show(engine);
        });
        DbusNotificationDisplay? desktopNotes = null;
        try
        {
            InstallServices(engine, options, server, script, dataDir);
            // a run in a window tells the desktop's notification service first; headless runs only show the toast
            if (!options.Headless) { desktopNotes = new DbusNotificationDisplay(null); LocalNotifications.For(engine).InsertDisplay(0, desktopNotes); }
            var profile = ProcessObjects.Ensure(engine);
            if (!options.Headless) { DesktopTools.Install(engine); }
            if (options.Mode is not null)
            {
                // as the hub's buttons do: only the duel (and the tutorial) has a second human
                profile.mode = options.Mode;
                profile.HumanBot = ModeRules.Of(options.Mode).IsDuel ? 1 : 0;
            }
            var screen = engine.Service<Screen>();
            if (options.Window is var (ww, wh))
            {
                // a size given for the run holds: the screens are laid out for it, headless too
                screen.Width = ww;
                screen.Height = wh;
                screen.TurnsWithOrientation = false;
                screen.SizeGivenAtStart = true;
            }
            // the duel arena is the one landscape screen
            if (first == "green_0") { screen.SetOrientation(ScreenOrientation.LandscapeLeft); }
            NoticeBanner.Show(engine);
            Log.Info($"start: scene {first}, mode {profile.mode}, seed {engine.Random.Seed}, data {dataDir}");
            scenes.LoadNow(first);
            Action quitAfterBattle = () => engine.Quit(0);
            if (options.ExitAfterBattle) { Battle.BattleReport.Ended += quitAfterBattle; }
            int code;
            try { code = GameHosts.Run(engine, options, signals.QuitWhenAsked); }
            finally { Battle.BattleReport.Ended -= quitAfterBattle; }
            engine.Store.Flush();
            if (script?.Failure is { } failure)
            {
                Console.Error.WriteLine($"ironclash: {failure}");
                return ScriptedInputDevice.NoButtonExitCode;
            }
            return code;
        }
        finally
        {
            // a run shorter than the server's start-up still logs what the player would have been told
            server.Ready.GetAwaiter().GetResult();
            if (server.Notice is string late) { notices.Add(late, GameServerConnection.NoticeKeyOf(late)); }
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            desktopNotes?.Dispose();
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

    private static void InstallServices(Engine engine, GameOptions options, GameServerConnection server, ScriptedInputDevice? script, string dataDir)
    {
        engine.SetService(new Screen());
        GameHosts.InstallDevices(engine, options, script);
        UiSystem.Install(engine);
        Localization.Install(engine);
        HttpService.Install(engine);
        GameServerApi.Install(engine, new GameServerSettings(server.Origin, server.Signing.Constant, server.Signing.CoinWord));
        // the embedded server drops its mails into its outbox; a server elsewhere mails for real
        engine.SetService(new AccountMailbox(options.Server is null ? GameServerConnection.OutboxOf(dataDir) : null));
        // a headless run never starts a browser
        if (!options.Headless) { engine.SetService<IUrlOpener>(new DesktopUrlOpener()); }
        // in a window the battle's code is compiled and tiered up behind the loader's second, so the first battle runs as smoothly as later ones
        if (!options.Headless) { engine.SetService(new LoaderWorkSource(() => new BattleWarmup())); }
    }
}
