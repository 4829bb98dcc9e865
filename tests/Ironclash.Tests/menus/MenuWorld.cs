using System.Text.Json;
using Ironclash.Battle;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Tests.Menus;

/// <summary>The game's scenes and process-wide objects on a set clock, with a screen, the UI and a recording sound backend.</summary>
public sealed class MenuWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly DateTime Start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TextWriter _previousReport;

    /// <param name="store">a store on disk, for runs that must see what an earlier run kept; in memory when null</param>
    public MenuWorld(int seed = 1, KeyValueStore? store = null, IDesktopWindow? window = null)
    {
        _previousReport = BattleReport.Out;
        BattleReport.Out = Report;
        Clock = new FakeTimeProvider(Start);
        Engine = new Engine(new EngineOptions { Seed = seed, DeviceId = "dev-menus", Clock = Clock, Store = store });
        Engine.SetService(new Screen());
        if (window is not null) { Engine.SetService(window); }
        // input first, as the hosts do: the UI reads this frame's presses
        InputSystem.Install(Engine);
        Audio = new NullAudioBackend();
        AudioSystem.Install(Engine, Audio);
        UiSystem.Install(Engine);
        Localization.Install(Engine).EnsureLoaded();
        SceneCatalog.RegisterAll(Engine.Scenes);
        SceneReport.Attach(Engine.Scenes);
        Profile = ProcessObjects.Ensure(Engine);
        ErrorsBefore = Log.ErrorCount;
    }

    public Engine Engine { get; }
    public FakeTimeProvider Clock { get; }
    public NullAudioBackend Audio { get; }
    public DataBasePlayer Profile { get; }
    public StringWriter Report { get; } = new();
    public int ErrorsBefore { get; }
    public SceneSelectManager Hub => SceneSelectManager.instance;
    public Scene Active => Engine.Scenes.ActiveScene!;
    public ScreenOrientation Orientation => Engine.Service<Screen>().Orientation;

    /// <summary>Loads a scene at once and runs its first frame, as the player would first see it.</summary>
    public Scene Open(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Frame();
        return Active;
    }

    public void Frame() => Engine.Frame(Dt);

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) { Frame(); }
    }

    public GameObject Find(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object {name}");

    public Button ButtonOf(string name) => Find(name).GetComponent<Button>()!;

    /// <summary>The "Scene" of every screen view so far, in order.</summary>
    public List<string> ScreenViews() =>
        [.. AnalyticsService.For(Engine).MemoryLines
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "Scene View")
            .Select(e => e.GetProperty("parameters").GetProperty("Scene").GetString()!)];

    public void Dispose() => BattleReport.Out = _previousReport;
}
