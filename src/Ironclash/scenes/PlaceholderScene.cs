using System.Numerics;

namespace Ironclash.Scenes;

/// <summary>
/// PLACEHOLDER build for the scenes whose real screens come in later updates (the factory): the
/// scene's title, a note saying so, and the way home.
/// </summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene, string title, string note)
    {
        ProcessObjects.Ensure(scene.Engine);
        var canvas = MenuUi.Canvas(scene);
        MenuUi.TitleBar(canvas, title, null);
        SceneUi.Label(canvas, "Placeholder", "COMING LATER", new Vector2(0.5f, 0.5f), new Vector2(480f, 70f), 44f, new Vector2(0f, -60f)).Color = SceneUi.Accent;
        SceneUi.Label(canvas, "Note", note, new Vector2(0.5f, 0.5f), new Vector2(460f, 90f), 24f, new Vector2(0f, 20f)).Color = MenuUi.Muted;
        MenuUi.HomeButton(canvas);
    }
}
