using System.Numerics;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>The first scene: the game's name, a progress bar and the loader that brings up the home screen.</summary>
public static class LoaderScene
{
    public static void Build(Scene scene)
    {
        // a host that left its start-up for the loader's second makes them there
        if (scene.Engine.TryService<StartupSteps>() is null) { ProcessObjects.Ensure(scene.Engine); }
        var canvas = MenuUi.Canvas(scene);
        SceneUi.Label(canvas, "Title", "IRONCLASH", new Vector2(0.5f, 0.5f), new Vector2(500f, 90f), 64f, new Vector2(0f, -120f)).Color = SceneUi.Accent;
        SceneUi.Localized(SceneUi.Label(canvas, "Subtitle", "", new Vector2(0.5f, 0.5f), new Vector2(500f, 40f), 24f, new Vector2(0f, -56f)),
            "_loader_subtitle", "tank battles").Color = MenuUi.Muted;

        var bar = SceneUi.Node(canvas, "ProgressBar", new Vector2(0.5f, 0.5f), new Vector2(380f, 22f), new Vector2(0f, 80f));
        var slider = bar.AddComponent<Slider>();
        slider.FillColor = SceneUi.Accent;
        slider.BackgroundColor = new Color(12, 14, 20, 220);
        SceneUi.Localized(SceneUi.Label(canvas, "Loading", "", new Vector2(0.5f, 0.5f), new Vector2(380f, 36f), 22f, new Vector2(0f, 120f)),
            "_loader_loading", "Loading...").Color = MenuUi.Muted;

        // the string tables start loading with the first scene
        scene.CreateObject("InitLocalization").AddComponent<InitLocalization>();
        var loader = scene.CreateObject("SceneLoader");
        loader.AddComponent<TrackingContextScreen>();
        var sceneLoader = loader.AddComponent<SceneLoader>();
        sceneLoader.slider = slider;
        // what the host has done behind the loader's second in a window (the desktop host: its warm-up battle)
        if (scene.Engine.TryService<LoaderWorkSource>() is { } source) { sceneLoader.windowWork = source.Create; }
    }
}
