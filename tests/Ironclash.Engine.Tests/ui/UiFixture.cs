/*
 * Sets up a small engine with one loaded scene so that UI tests can run without a window. A test
 * adds canvases and buttons to the scene, then calls Frame with that frame's touches, which steps
 * the engine by 1/60 s. Tests that need keys or typed text fill Input themselves, between
 * BeginFrame and Engine.Frame.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Ui;

/// <summary>An engine with a screen, an input state and the UI system, and helpers to press and release.</summary>
public sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        Engine = new Engine();
        Engine.SetService(new Screen { Width = width, Height = height });
        Input = new InputState();
        Engine.SetService(Input);
        Ui = UiSystem.Install(Engine);
        // The scene's setup callback does nothing, so the scene holds just what a test adds.
        // LoadNow returns it at once, ready for AddCanvas.
        Engine.Scenes.Register(new SceneDefinition("ui", 0, _ => { }));
        Scene = Engine.Scenes.LoadNow("ui");
    }

    public Engine Engine { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public Scene Scene { get; }

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        var c = Scene.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A button with an image, placed by its centre in reference pixels.</summary>
    public Button AddButton(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var go = parent.CreateChild(name);
        var r = go.AddComponent<UiRect>();
        // With the anchor at zero the offset counts from the parent's corner, so in the default
        // 540 x 960 window a button at (270, 480) is hit by a touch at (270, 480).
        r.Anchor = Vector2.Zero;
        r.Offset = centre;
        r.Size = size;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public void Frame(params Touch[] touches)
    {
        // BeginFrame comes before the touches are added, so they belong to the new frame. Calling
        // with no touches means that no finger is down, even if the last one never sent an end.
        Input.BeginFrame();
        Input.Touches.AddRange(touches);
        Engine.Frame(1f / 60f);
    }

    public static Touch Began(float x, float y, int id = 0) => new(id, new Vector2(x, y), TouchPhase.Began);
    public static Touch Moved(float x, float y, int id = 0) => new(id, new Vector2(x, y), TouchPhase.Moved);
    public static Touch Held(float x, float y, int id = 0) => new(id, new Vector2(x, y), TouchPhase.Stationary);
    public static Touch Ended(float x, float y, int id = 0) => new(id, new Vector2(x, y), TouchPhase.Ended);
}
