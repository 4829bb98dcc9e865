/*
 * Builds a portrait canvas with a title, the profile's two campaign levels and a column of buttons
 * made from a fixed table. Pressing a button passes its table row to
 * TemporaryNavigation.StartBattle, along with the engine captured when the scene was built. The
 * profile is only read here, for the level line.
 */
using System.Globalization;
using System.Numerics;
using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// TEMPORARY start screen until the loader and hub are built: one button per battle scene and mode.
/// Each writes the profile's mode and human/bot switch and the orientation as the hub will, then
/// loads the scene. The campaign levels played are the profile's.
/// </summary>
public static class SceneListScene
{
    private sealed record Entry(string Caption, string Scene, string Mode, int HumanBot, ScreenOrientation? Orientation);

    /// <summary>
    /// Scene names are repeated as literals, so they must stay equal to the names SceneCatalog
    /// registers. Row order is button order from the top.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        new("Forest 1", "green_vert_1", GameModes.ForestLevel, 0, ScreenOrientation.Portrait),
        new("Forest 2", "green_vert_2", GameModes.ForestLevel, 0, ScreenOrientation.Portrait),
        new("Forest 3", "green_vert_3", GameModes.ForestLevel, 0, ScreenOrientation.Portrait),
        new("Desert 1", "desert_vert_1", GameModes.DesertLevel, 0, ScreenOrientation.Portrait),
        new("Desert 2", "desert_vert_2", GameModes.DesertLevel, 0, ScreenOrientation.Portrait),
        new("Desert 3", "desert_vert_3", GameModes.DesertLevel, 0, ScreenOrientation.Portrait),
        new("Raid", "desert_0", GameModes.Raid, 0, null),
        new("Duel", "green_0", GameModes.Offline, 1, ScreenOrientation.LandscapeLeft),
        new("Tutorial", "green_tutorial", GameModes.Offline, 1, ScreenOrientation.Portrait),
    ];

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var profile = ProcessObjects.Ensure(engine);
        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        SceneUi.Fill(canvas, "Background", new Color(34, 40, 52));
        SceneUi.Label(canvas, "Title", "IRONCLASH", new Vector2(0.5f, 0f), new Vector2(500f, 70f), 52f, new Vector2(0f, 40f));
        // The text is composed once during the build, so a later change of level does not reach
        // this label.
        SceneUi.Label(canvas, "Levels",
            string.Create(CultureInfo.InvariantCulture, $"forest level {profile.forestLevel}   desert level {profile.desertLevel}"),
            new Vector2(0.5f, 0f), new Vector2(500f, 40f), 24f, new Vector2(0f, 112f));
        SceneUi.Label(canvas, "Temporary", "temporary battle list: the menus are not built yet",
            new Vector2(0.5f, 1f), new Vector2(520f, 30f), 18f, new Vector2(0f, -12f)).Color = new Color(170, 176, 190);

        // Buttons are 68 high and start every 84 units, leaving gaps of 16. The ninth spans 842 to
        // 910 of the 960 high canvas, just above the note at 918; a tenth would overlap it.
        for (int i = 0; i < Entries.Length; i++)
        {
            // Declared inside the loop, so each listener keeps its own row.
            var e = Entries[i];
            var button = SceneUi.Button(canvas, e.Caption.Replace(" ", "_", StringComparison.Ordinal) + "_Button", e.Caption.ToUpperInvariant(),
                new Vector2(0.5f, 0f), new Vector2(320f, 68f), new Vector2(0f, 170f + i * 84f), i == 0 ? SceneUi.Accent : null);
            button.AddListener(() => TemporaryNavigation.StartBattle(engine, e.Scene, e.Mode, e.HumanBot, e.Orientation));
        }
    }
}
