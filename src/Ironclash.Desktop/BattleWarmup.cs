using System.Diagnostics;
using Ironclash.Battle;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;

namespace Ironclash.Desktop;

/// <summary>
/// A hidden home screen and raid on a scratch engine of its own, played in slices while the loader waits its
/// second, so that the code of the home screen's build and of a battle (tanks, bots, shells, physics, effects,
/// HUD) is compiled and the runtime's tiers have moved it on before the loader builds the real home screen
/// and before the player's first battle. The scratch engine has no window, no sound, no
/// server, no data dir and a random source of its own: nothing it does is saved, sent, drawn or heard, and
/// the game's own random draws are untouched. Its process objects hold the static handles only while its
/// frames run (<see cref="ProcessStatics"/>); its battle lines are not written (<see cref="BattleReport.Muted"/>).
/// </summary>
public sealed class BattleWarmup : ILoaderWork
{
    /// <summary>Frames of play at most: past the raid's start delay into shots, hits and kills.</summary>
    public const int MaxFrames = 1800;
    private const int Seed = 1;
    private const float FrameTime = 1f / 60f;

    private readonly IEnumerator<bool> _steps;
    private ProcessStatics _scratch = ProcessStatics.None;
    private Engine? _engine;
    private bool _done;

    public BattleWarmup() { _steps = Steps(); }

    /// <summary>Frames of the hidden battle played so far.</summary>
    public int FramesPlayed { get; private set; }

    public bool Work(TimeSpan budget)
    {
        if (_done) { return true; }
        long start = Stopwatch.GetTimestamp();
        var game = ProcessStatics.Capture();
        _scratch.Restore();
        BattleReport.Muted = true;
        try
        {
            while (Stopwatch.GetElapsedTime(start) < budget)
            {
                if (!_steps.MoveNext()) { _done = true; break; }
            }
        }
        finally
        {
            BattleReport.Muted = false;
            _scratch = ProcessStatics.Capture();
            game.Restore();
        }
        if (_done) { Stop(); }
        return _done;
    }

    public void Stop()
    {
        _done = true;
        if (_engine?.Scenes.ActiveScene is { } scene)
        {
            var game = ProcessStatics.Capture();
            _scratch.Restore();
            try { _engine.Scenes.Unload(scene); }
            finally { game.Restore(); }
        }
        _engine = null;
        _scratch = ProcessStatics.None;
    }

    private IEnumerator<bool> Steps()
    {
        var engine = new Engine(new EngineOptions { Seed = Seed, DeviceId = "battle-warmup" });
        _engine = engine;
        engine.SetService(new Screen());
        InputSystem.Install(engine, new NullInputDevice());
        AudioSystem.Install(engine, new NullAudioBackend(recordCalls: false));
        UiSystem.Install(engine);
        Localization.Install(engine);
        SceneCatalog.RegisterAll(engine.Scenes);
        yield return true;
        var profile = ProcessObjects.Ensure(engine);
        profile.mode = ModeNames.Raid;
        profile.HumanBot = 0;
        yield return true;
        // the home screen first: the loader builds the real one right after its second
        engine.Scenes.LoadNow(SceneCatalog.Home);
        yield return true;
        engine.Frame(FrameTime);
        yield return true;
        engine.Scenes.LoadNow(SceneCatalog.RaidArena);
        yield return true;
        for (int i = 0; i < MaxFrames; i++)
        {
            engine.Frame(FrameTime);
            FramesPlayed++;
            yield return true;
        }
    }
}
