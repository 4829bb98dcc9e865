using System.Numerics;

namespace Ironclash.Scenes;

/// <summary>
/// PLACEHOLDER build for the scenes whose real screens come later (home, map, tank and factory
/// screens, the tutorial): a canvas with the scene's title and a way back to the temporary list.
/// </summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, string title)
    {
        ProcessObjects.Ensure(scene.Engine);
        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        SceneUi.Fill(canvas, "Background", new Color(34, 40, 52));
        SceneUi.Label(canvas, "Title", title, new Vector2(0.5f, 0f), new Vector2(500f, 80f), 48f, new Vector2(0f, 120f));
        SceneUi.Label(canvas, "Note", "This screen is not built yet.", new Vector2(0.5f, 0f), new Vector2(480f, 60f), 26f, new Vector2(0f, 220f));
        SceneUi.Button(canvas, "BackButton", "BACK", new Vector2(0.5f, 1f), new Vector2(260f, 76f), new Vector2(0f, -120f), SceneUi.Accent)
            .AddListener(() => TemporaryNavigation.ToSceneList(scene.Engine));
    }
}
