namespace Ironclash.Desktop;

/// <summary>
/// A crash on purpose, for the tests of the crash report and its replay: with the environment variable
/// IRONCLASH_CRASH_DRILL=battle-end, the frame in which the run's first battle ends throws out of the
/// frame loop, naming that frame's number counted from its scene's load, so a replay of the crash's
/// recording can show it failed at the same frame.
/// </summary>
public sealed class CrashDrill : IEngineSystem
{
    public const string Variable = "IRONCLASH_CRASH_DRILL";

    private long _sceneLoadedAt;
    private string _scene = "";
    private bool _armed;

    public static void InstallIfAsked(Engine engine)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "battle-end") { return; }
        var drill = new CrashDrill();
        engine.Scenes.SceneLoaded += s => { drill._sceneLoadedAt = engine.Time.FrameCount; drill._scene = s.Name; };
        Battle.BattleReport.Ended += () => drill._armed = true;
        engine.AddSystem(drill);
        Log.Info("crash drill: the first battle's end will crash the run");
    }

    public void FrameEnd(Engine engine)
    {
        if (!_armed) { return; }
        _armed = false;
        throw new InvalidOperationException($"crash drill: the battle ended at frame {engine.Time.FrameCount - _sceneLoadedAt} of scene {_scene}");
    }
}
