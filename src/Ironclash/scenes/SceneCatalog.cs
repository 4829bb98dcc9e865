
namespace Ironclash.Scenes;

/// <summary>Every scene of the game by name and build index. Menus take 2-4 and battles 5 and up, which the menu music relies on.</summary>
public static class SceneCatalog
{
    public const string Loader = "loader";
    public const string Home = "home";
    public const int SceneListIndex = 99;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(new SceneDefinition(Loader, 0, BuildLoader));
        scenes.Register(new SceneDefinition(Home, 1, BuildHome));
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
        scenes.Register(new SceneDefinition(TemporaryNavigation.SceneList, SceneListIndex, SceneListScene.Build));
    }

    // TEMPORARY: the home scene's frame (navigation buttons) comes with the hub; until then only the
    // title bar, the garage and the stat shop, with a way to the temporary list
    private static void BuildHome(Scene scene)
    {
        ProcessObjects.Ensure(scene.Engine);
        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        var bar = SceneUi.Panel(canvas, "TitleBar", new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(540f, 70f), default, new Color(16, 20, 28, 230)).GameObject;
        SceneUi.Label(bar, "Title", "GARAGE", new System.Numerics.Vector2(0f, 0.5f), new System.Numerics.Vector2(220f, 50f), 32f, new System.Numerics.Vector2(18f, 0f), TextAlign.Left);
        var shop = SceneUi.Node(canvas, "StatShop", new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(500f, 380f), new System.Numerics.Vector2(0f, -120f));
        HomeSync.Attach(scene, canvas, bar, shop);
        SceneUi.Button(canvas, "BackButton", "LIST", new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(200f, 64f), new System.Numerics.Vector2(0f, -30f), SceneUi.Accent)
            .AddListener(() => TemporaryNavigation.ToSceneList(scene.Engine));
    }

    // TEMPORARY: the real loader waits for the string tables and loads the home scene with a progress
    // bar; until the hub exists it goes straight to the scene list.
    private static void BuildLoader(Scene scene)
    {
        ProcessObjects.Ensure(scene.Engine);
        scene.Engine.Scenes.LoadScene(TemporaryNavigation.SceneList);
    }
}
