/*
 * Ties scene names and build indices to the builders that fill the scenes, and hands them to the
 * SceneManager as SceneDefinitions. RegisterAll sends the game's scenes through Add, which wraps
 * each builder so that a SceneUnloader object follows the scene's own content. The arena names
 * come from a prefix plus a variant number, counted from 1.
 */
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>
/// Every scene of the game by name and build index. The loader is 0 and the home 1; the three menus
/// take 2-4 and battles 5 and up, which the menu music relies on. Every scene gets a
/// <see cref="SceneUnloader"/>.
/// </summary>
public static class SceneCatalog
{
    public const string Loader = "loader";
    public const string Home = "home";
    public const string MapSelect = "map_select";
    public const string TankSelect = "tank_select";
    public const string Upgrades = "upgrades";
    public const string Duel = "green_0";
    public const string RaidArena = "desert_0";
    public const string Tutorial = "green_tutorial";
    public const string ForestPrefix = "green_vert_";
    public const string DesertPrefix = "desert_vert_";
    public const int ArenaVariants = 3;

    public static string ForestArena(int n) => ForestPrefix + n;
    public static string DesertArena(int n) => DesertPrefix + n;

    public static void RegisterAll(SceneManager scenes)
    {
        Add(scenes, Loader, 0, LoaderScene.Build);
        Add(scenes, Home, 1, HomeScene.Build);
        Add(scenes, MapSelect, 2, MapSelectScene.Build);
        Add(scenes, TankSelect, 3, TankSelectScene.Build);
        Add(scenes, Upgrades, 4, s => FactoryScene.Build(s));
        Add(scenes, Duel, 5, s => BattleScene.Build(s, Arenas.Duel));
        Add(scenes, RaidArena, 6, s => BattleScene.Build(s, Arenas.Raid));
        Add(scenes, Tutorial, 7, s => TutorialScene.Build(s));
        for (int n = 1; n <= ArenaVariants; n++)
        {
            // The lambdas capture this per-pass copy; capturing n itself would leave them all
            // reading its final value, 4.
            int variant = n;
            // Forest variants 1-3 take indices 8-10 and desert ones 11-13. With ArenaVariants at
            // 4, forest 4 would get 11, the index of desert 1.
            Add(scenes, ForestArena(n), 7 + n, s => BattleScene.Build(s, Arenas.Forest(variant)));
            Add(scenes, DesertArena(n), 10 + n, s => BattleScene.Build(s, Arenas.Desert(variant)));
        }
        // The demo scenes register directly, bypassing Add, so no SceneUnloader is attached here.
        scenes.Register(new SceneDefinition(WidgetsDemoScene.Name, WidgetsDemoScene.BuildIndex, WidgetsDemoScene.Build));
        scenes.Register(new SceneDefinition(ToolsDemoScene.Name, ToolsDemoScene.BuildIndex, ToolsDemoScene.Build));
    }

    private static void Add(SceneManager scenes, string name, int index, Action<Scene> build) =>
        scenes.Register(new SceneDefinition(name, index, scene =>
        {
            build(scene);
            scene.CreateObject("SceneUnloader").AddComponent<SceneUnloader>();
        }));
}
