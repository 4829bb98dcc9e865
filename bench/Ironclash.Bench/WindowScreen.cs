using Ironclash.Scenes;

namespace Ironclash.Bench;

/// <summary>
/// What the window bench draws, brought to the same moment before every cycle: the raid in steady play,
/// the home screen, or a battle's result screen (the forest battle played until its idle player has lost).
/// </summary>
public sealed class WindowScreen
{
    private readonly Action<BenchGame, Engine, int> _prepare;

    private WindowScreen(string label, Action<BenchGame, Engine, int> prepare)
    {
        Label = label;
        _prepare = prepare;
    }

    public string Label { get; }

    public static WindowScreen Named(string name) => name switch
    {
        "raid" => new WindowScreen($"raid {BattleScenario.Raid.WarmupFrames / 60} s in", (game, engine, seed) =>
        {
            BenchGame.StartBattle(engine, BattleScenario.Raid, seed);
            Play(engine, BattleScenario.Raid.WarmupFrames);
        }),
        "home" => new WindowScreen("home screen", (game, engine, seed) =>
        {
            engine.Random.Reseed(seed);
            engine.Scenes.LoadNow(SceneCatalog.Home);
            Play(engine, 120);
        }),
        "result" => new WindowScreen("forest battle's result screen", (game, engine, seed) =>
        {
            BenchGame.StartBattle(engine, BattleScenario.Forest, seed);
            int mark = game.Report.GetStringBuilder().Length;
            // the idle player loses within a minute; then the card's own animations settle
            for (int i = 0; i < 60 * 120 && !game.Report.GetStringBuilder().ToString(mark, game.Report.GetStringBuilder().Length - mark).Contains("battle-end", StringComparison.Ordinal); i++)
            {
                engine.Frame(HeadlessBench.FrameTime);
            }
            if (!game.Report.GetStringBuilder().ToString(mark, game.Report.GetStringBuilder().Length - mark).Contains("battle-end", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("the forest battle did not end within two minutes");
            }
            Play(engine, 180);
        }),
        _ => throw new ArgumentException($"--window-screen is raid, home or result, not '{name}'"),
    };

    public void Prepare(BenchGame game, Engine engine, int seed) => _prepare(game, engine, seed);

    public void Leave(Engine engine)
    {
        if (engine.Scenes.ActiveScene is { } s) { engine.Scenes.Unload(s); }
    }

    private static void Play(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) { engine.Frame(HeadlessBench.FrameTime); }
    }
}
