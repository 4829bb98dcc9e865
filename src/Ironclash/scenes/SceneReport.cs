using Ironclash.Battle;

namespace Ironclash.Scenes;

/// <summary>One line on standard output per finished scene load, so scripts can follow the navigation.</summary>
public static class SceneReport
{
    public static void Attach(SceneManager scenes) => scenes.SceneLoaded += Write;

    private static void Write(Scene scene)
    {
        BattleReport.Out.WriteLine($"scene-loaded name={scene.Name} index={scene.BuildIndex}");
        BattleReport.Out.Flush();
    }
}
