/*
 * Builds a seeded engine with a fixed clock, fills the profile and loads one battle scene, so that
 * tests can step the game frame by frame at 60 frames a second. Construction does all the
 * preparation in order: report capture, engine, scenes, profile, error baseline, the caller's
 * hook, then the load. Tests then call StartPlaying to get past the start hold. The battle report
 * writer is static, so an instance must be disposed to put the previous one back.
 */
using Ironclash.Battle;
using Ironclash.Profile;
using Ironclash.Scenes;

namespace Ironclash.Tests.Battle;

/// <summary>An engine with every scene registered and the profile made, loading one battle scene as the hub would leave it.</summary>
public sealed class BattleWorld : IDisposable
{
    private readonly TextWriter _previousReport;

    public BattleWorld(string sceneName, string mode, int level = 1, int seed = 1, int humanBot = 0, int current = 1, Action<Engine>? beforeLoad = null)
    {
        _previousReport = BattleReport.Out;
        BattleReport.Out = Report;
        Engine = new Engine(new EngineOptions { Seed = seed, DeviceId = "dev-battle", Clock = new FakeTimeProvider(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc)) });
        SceneCatalog.RegisterAll(Engine.Scenes);
        Profile = ProcessObjects.Ensure(Engine);
        Profile.mode = mode;
        Profile.HumanBot = humanBot;
        Profile.current = current;
        Profile.forestLevel = level;
        Profile.desertLevel = level;
        // Taken before the hook and the load, so NewErrors also counts errors raised while the
        // scene is being built.
        ErrorsBefore = Log.ErrorCount;
        // The last chance to install services, such as a screen of another size, before the
        // scene's objects exist.
        beforeLoad?.Invoke(Engine);
        Engine.Scenes.LoadNow(sceneName);
        Game = Engine.FindComponent<GameManager>() ?? throw new InvalidOperationException("no GameManager in " + sceneName);
    }

    public Engine Engine { get; }
    public DataBasePlayer Profile { get; }
    public GameManager Game { get; }
    public StringWriter Report { get; } = new();
    public int ErrorsBefore { get; }
    public int NewErrors => Log.ErrorCount - ErrorsBefore;

    public string[] ReportLines => Report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Run(float seconds)
    {
        // Seconds become whole frames: 0.1 s is 6 frames. Rounding keeps a float product just
        // under a whole number from losing a frame.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) { Engine.Frame(1f / 60f); }
    }

    public void Frame() => Engine.Frame(1f / 60f);

    /// <summary>Past the start delay: tanks spawned, round playing.</summary>
    public void StartPlaying() => Run(Game.m_StartDelay + 0.1f);

    public TankManager Slot(int i) => Game.m_Tanks[i];

    /// <summary>What the health component does to a destroyed tank.</summary>
    public void Kill(int slot) => Slot(slot).m_Instance!.SetActive(false);

    public int SpawnedTanks => Engine.FindAllWithTag("Player").Count;

    public void Dispose() => BattleReport.Out = _previousReport;
}
