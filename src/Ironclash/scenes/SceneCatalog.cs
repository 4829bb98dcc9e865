
namespace Ironclash.Scenes;

/// <summary>Every scene of the game by name and build index. Menus take 2-4 and battles 5 and up, which the menu music relies on.</summary>
public static class SceneCatalog
{
    public const string Loader = "loader";
    public const string Home = "home";
    public const int HomeIndex = 1;
    public const int SceneListIndex = 99;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(new SceneDefinition(Loader, 0, BuildLoader));
        scenes.Register(new SceneDefinition(Home, HomeIndex, s => PlaceholderScene.Build(s, "HOME")));
        scenes.Register(new SceneDefinition("map_select", 2, s => PlaceholderScene.Build(s, "MAPS")));
        scenes.Register(new SceneDefinition("tank_select", 3, s => PlaceholderScene.Build(s, "TANKS")));
        scenes.Register(new SceneDefinition("upgrades", 4, s => PlaceholderScene.Build(s, "FACTORY")));
        scenes.Register(new SceneDefinition("green_0", 5, s => BattleScene.Build(s, Arenas.Duel)));
        scenes.Register(new SceneDefinition("desert_0", 6, s => BattleScene.Build(s, Arenas.Raid)));
        scenes.Register(new SceneDefinition("green_tutorial", 7, s => PlaceholderScene.Build(s, "TUTORIAL")));
        for (int n = 1; n <= 3; n++)
        {
            int variant = n;
            scenes.Register(new SceneDefinition("green_vert_" + n, 7 + n, s => BattleScene.Build(s, Arenas.Forest(variant))));
            scenes.Register(new SceneDefinition("desert_vert_" + n, 10 + n, s => BattleScene.Build(s, Arenas.Desert(variant))));
        }
        scenes.Register(new SceneDefinition(WidgetsDemoScene.Name, WidgetsDemoScene.BuildIndex, WidgetsDemoScene.Build));
        scenes.Register(new SceneDefinition(TemporaryNavigation.SceneList, SceneListIndex, SceneListScene.Build));
    }

    // TEMPORARY: the real loader waits for the string tables and loads the home scene with a progress
    // bar; until the hub exists it goes straight to the scene list.
    private static void BuildLoader(Scene scene)
    {
        ProcessObjects.Ensure(scene.Engine);
        scene.Engine.Scenes.LoadScene(TemporaryNavigation.SceneList);
    }
}
