using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// TEMPORARY navigation used until the hub exists: what the scene list and the result screens' buttons
/// do. It writes the profile's choices the way the hub will and loads the scene.
/// </summary>
public static class TemporaryNavigation
{
    public const string SceneList = "scene_list";

    public static void ToSceneList(Engine engine)
    {
        engine.TryService<Screen>()?.SetOrientation(ScreenOrientation.Portrait);
        engine.Scenes.LoadScene(SceneList);
    }

    /// <summary>Writes mode and human/bot switch, sets the orientation when asked, and loads the scene.</summary>
    public static void StartBattle(Engine engine, string scene, string mode, int humanBot, ScreenOrientation? orientation)
    {
        var profile = ProcessObjects.Ensure(engine);
        if (orientation is { } o) { engine.TryService<Screen>()?.SetOrientation(o); }
        profile.mode = mode;
        profile.HumanBot = humanBot;
        engine.Scenes.LoadScene(scene);
    }

    /// <summary>Another arena of the same map after a campaign battle; otherwise back to the list.</summary>
    public static void NextBattle(Engine engine)
    {
        string active = engine.Scenes.ActiveScene?.Name ?? "";
        int n = engine.Random.Range(1, 4);
        if (active.Contains("green_vert_", StringComparison.Ordinal))
        {
            StartBattle(engine, "green_vert_" + n, GameModes.ForestLevel, 0, ScreenOrientation.Portrait);
        }
        else if (active.Contains("desert_vert_", StringComparison.Ordinal))
        {
            StartBattle(engine, "desert_vert_" + n, GameModes.DesertLevel, 0, ScreenOrientation.Portrait);
        }
        else
        {
            ToSceneList(engine);
        }
    }
}
