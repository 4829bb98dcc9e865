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

    // the session since the last scene load, which a crash report writes beside crash.log
    private static CrashRecording? s_crashRecording;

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
            CrashReport.Write(dataDir, e, s_crashRecording);
            return 1;
        }
        finally
        {
            s_crashRecording?.Dispose();
            s_crashRecording = null;
            Log.CloseFile();
        }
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
        // a recording replays on the wall clock it was made on, moved by the replay's own simulated time;
        var recorded = options.InputScript is { } scriptPath && File.Exists(scriptPath) ? SessionRecording.ReadHeaders(scriptPath) : [];
        // and a run being recorded is on that same clock from now on, so what it reads off the clock (a rest,
        // a timer, the quests of the day) the replay reads at the same frame, however fast either runs
        ReplayClock? replayClock = SessionRecording.ClockStart(recorded) is { } recordedStart ? new ReplayClock(recordedStart)
            : options.Record is not null ? new ReplayClock(DateTime.UtcNow) : null;
        TimeProvider clock = replayClock is not null ? replayClock : TimeProvider.System;
        // a folder that cannot be written still gives what it holds; nothing is saved back this run
        var store = writable ? null : KeyValueStore.InMemoryFrom(Path.Combine(dataDir, KeyValueStore.FileName), clock);
        var engine = new Engine(new EngineOptions { Seed = options.Seed ?? Environment.TickCount, DataDir = dataDir, Store = store, Clock = clock });
        replayClock?.Follow(engine);
        var notices = PlayerNotices.For(engine);
        if (!writable) { notices.Add(ReadOnlyNotice, ReadOnlyNoticeKey); }
        SessionRecording.RestoreStore(engine.Store, recorded);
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
        // the embedded server's settings are read and it starts on the thread pool; requests made before it listens wait for it
        var serverStart = Task.Run(() => StartServer(dataDir, options, clock, replayClock));
        // the font's glyphs are rasterised, and the loader's code compiled, beside the window's opening
        var font = options.Headless ? null : Task.Run(() => GameFont.Rasterize());
        var rehearsal = !options.Headless && first == SceneCatalog.Loader ? LoaderRehearsal.Start() : null;
        // the window's multisampling and the first frame's look follow the stored quality level
        SettingsKeeper.ApplyQuality(engine);
        var screen = new Screen();
        engine.SetService(screen);
        // a recording is watched at the size it was played at, or its clicks would land elsewhere
        if ((options.Window ?? (options.Replay ? script?.FirstScreenSize : null)) is var (ww, wh))
        {
            // a size given for the run holds: the screens are laid out for it, headless too
            screen.Width = ww;
            screen.Height = wh;
            screen.TurnsWithOrientation = false;
            screen.SizeGivenAtStart = true;
        }
        // the duel arena is the one landscape screen
        if (first == "green_0") { screen.SetOrientation(ScreenOrientation.LandscapeLeft); }
        OpenedWindow? window = null;
        DbusNotificationDisplay? desktopNotes = null;
        GameServerConnection? server = null;
        try
        {
            // the loader is on screen as soon as the window is open; a run that starts in another scene builds it first
            bool loaderFirst = first == SceneCatalog.Loader;
            if (!options.Headless && loaderFirst)
            {
                window = DesktopHost.Open(engine, GameHosts.Settings(engine, options), font);
                // the stored window size and fullscreen choice before the first frame is drawn
                GameSettings.ApplyWindow(engine);
            }
            rehearsal?.Join();
            // what the first scene needs to be drawn; the loader's second hides the rest of the start-up
            GameHosts.InstallDevices(engine, options, script);
            UiSystem.Install(engine);
            Localization.Install(engine);
            HttpService.Install(engine);
            // in a window the battle's code is compiled and tiered up behind the loader's second, so the first battle runs as smoothly as later ones
            if (!options.Headless) { engine.SetService(new LoaderWorkSource(() => new BattleWarmup())); }
            if (script is not null && recorded.Count > 0) { ReplayRecordedReplies(engine, script); }
            // the rest of the start-up: before the first scene, or, when that is the loader, in its second
            var steps = loaderFirst ? new StartupSteps() : null;
            void Do(string name, Action step) { if (steps is not null) { steps.Add(name, step); } else { step(); } }
            Do("server", () =>
            {
                server = serverStart.GetAwaiter().GetResult();
                ConnectServer(engine, options, server, notices, dataDir);
            });
            // the same steps in a window and headless, so a session recorded in one replays in the other frame for frame
            Do("process objects", () =>
            {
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
                Log.Info($"start: scene {first}, mode {profile.mode}, seed {engine.Random.Seed}, data {dataDir}");
            });
            if (steps is not null) { engine.SetService(steps); }
            NoticeBanner.Show(engine);
            // a recording that began partway through a run goes on with that run's scene loads and seeds
            if (SessionRecording.SceneSeed(recorded) is { } resume) { scenes.ContinueFrom(resume.Load, resume.Seed); }
            CrashDrill.InstallIfAsked(engine);
            s_crashRecording = new CrashRecording(engine, clock, options.Mode);
            using var recorder = options.Record is { } recordPath ? StartRecording(engine, options, recordPath, clock) : null;
            scenes.LoadNow(first);
            Action quitAfterBattle = () => engine.Quit(0);
            if (options.ExitAfterBattle) { Battle.BattleReport.Ended += quitAfterBattle; }
            Battle.BattleReport.StateLines = options.StateLines;
            if (!options.Headless && window is null) { window = DesktopHost.Open(engine, GameHosts.Settings(engine, options), font); }
            int code;
            try { code = GameHosts.Run(engine, options, signals.QuitWhenAsked, window); }
            finally { Battle.BattleReport.Ended -= quitAfterBattle; }
            recorder?.Finish(code);
            engine.Store.Flush();
            if (script?.Failure is { } failure)
            {
                Console.Error.WriteLine($"ironclash: {failure}");
                return code == ScriptedInputDevice.PasswordExitCode ? code : ScriptedInputDevice.NoButtonExitCode;
            }
            return code;
        }
        finally
        {
            if (window is not null) { DesktopHost.Close(engine, window); }
            // a run shorter than the server's start-up still logs what the player would have been told
            server ??= serverStart.GetAwaiter().GetResult();
            server.Ready.GetAwaiter().GetResult();
            if (server.Notice is string late) { notices.Add(late, GameServerConnection.NoticeKeyOf(late)); }
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            desktopNotes?.Dispose();
        }
    }

    private static GameServerConnection StartServer(string dataDir, GameOptions options, TimeProvider clock, ReplayClock? replayClock)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var server = GameServerConnection.Start(dataDir, options.Server?.ToString(), clock, replayClock);
        Log.Info($"server: settings read in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        return server;
    }

    // the game's way to its server, and what the server's start-up has to tell the player, on the main thread
    private static void ConnectServer(Engine engine, GameOptions options, GameServerConnection server, PlayerNotices notices, string dataDir)
    {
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
        GameServerApi.Install(engine, new GameServerSettings(server.Origin, server.Signing.Constant, server.Signing.CoinWord));
        // the embedded server drops its mails into its outbox; a server elsewhere mails for real
        engine.SetService(new AccountMailbox(options.Server is null ? GameServerConnection.OutboxOf(dataDir) : null));
        // a headless run never starts a browser
        if (!options.Headless) { engine.SetService<IUrlOpener>(new DesktopUrlOpener()); }
    }

    private static InputRecorder StartRecording(Engine engine, GameOptions options, string path, TimeProvider clock)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var writer = new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false));
        var recorder = new InputRecorder(engine, writer, SessionRecording.Headers(options, engine, clock.GetUtcNow().UtcDateTime), ownsWriter: true);
        Log.Info($"recording the session to {full}");
        return recorder;
    }

    // a recording's server replies come back at the frames they came back at when it was made; a
    // different status is said, not lived with silently
    private static void ReplayRecordedReplies(Engine engine, ScriptedInputDevice script)
    {
        engine.Service<HttpService>().ReplayReplies(script.Replies, difference =>
        {
            Console.WriteLine($"replay-differs frame={engine.Time.FrameCount} {difference}");
            Log.Info($"replay: {difference}");
        }, script.RequestsMade);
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
}
