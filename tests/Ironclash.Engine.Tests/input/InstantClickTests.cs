/*
 * Plays each script against a single button on a fresh engine and counts how often its listener
 * runs. Pointer, touch and shortcut key go through the same setup, so a row differs only in its
 * script and expected count.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Input;

/// <summary>A press and its release inside one frame, as a fast tap or a synthetic click delivers them, still click once.</summary>
public class InstantClickTests
{
    /// <summary>
    /// A click needs both ends on the button: x 100 lies 170 px from the button's offset of 270,
    /// more than its width of 100, so either end there gives 0.
    /// </summary>
    public static TheoryData<string, string, int> Scripts => new()
    {
        { "mouse", "@3 mouse press 270 480\n@3 mouse release", 1 },
        { "touch", "@3 touch begin 1 270 480\n@3 touch end 1 270 480", 1 },
        { "shortcut key", "@3 key down Q\n@3 key up Q", 1 },
        { "mouse, twice in a row", "@3 mouse press 270 480\n@3 mouse release\n@4 mouse press 270 480\n@4 mouse release", 2 },
        { "mouse, beside the button", "@3 mouse press 100 480\n@3 mouse release", 0 },
        { "press on it, release beside it", "@3 mouse press 270 480\n@3 mouse release 100 480", 0 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Press_and_release_in_one_frame_click_the_button_under_them(string _, string script, int clicks)
    {
        var engine = new Engine();
        engine.SetService(new Screen());
        InputSystem.Install(engine, ScriptedInputDevice.Parse(script));
        UiSystem.Install(engine);
        engine.Scenes.Register(new SceneDefinition("ui", 0, _ => { }));
        var scene = engine.Scenes.LoadNow("ui");
        var go = scene.CreateObject("Canvas").AddComponent<Canvas>().GameObject.CreateChild("Fire");
        var rect = go.AddComponent<UiRect>();
        rect.Anchor = Vector2.Zero;
        rect.Offset = new Vector2(270, 480);
        rect.Size = new Vector2(100, 100);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.Shortcut = "Q";
        int n = 0;
        button.AddListener(() => n++);

        // Eight frames run well past the last event in frame 4, so a late or repeated click would
        // be counted too.
        for (int f = 0; f < 8; f++) { engine.Frame(1f / 60f); }
        Assert.Equal(clicks, n);
    }
}
