/*
 * Tests menu widgets whose behaviour depends on time: the tooltip, the breathing highlight, the
 * touch ripple and the swaying tank turret. Apart from the turret test, which runs on a bare
 * engine, they build a small canvas with UiFixture and step it frame by frame. Checks are placed
 * shortly before and after a moment when something should change, so the frame counts matter as
 * much as the asserted values.
 */
using System.Numerics;
using Ironclash.Menus;
using Ironclash.Tests.Platform.Ui;

namespace Ironclash.Tests.Menus;

/// <summary>The menu widgets' timing and motion edges, on a real UI tree with the UI system and input.</summary>
public class WidgetTests
{
    /// <summary>
    /// Turns seconds into frames at sixty per second, so 0.25 s is 15 frames. Rounding comes before
    /// the cast because a product just under a whole number would otherwise lose a frame.
    /// </summary>
    private static void Run(UiFixture f, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) { f.Frame(); }
    }

    /// <summary>
    /// Localization is installed first, as the tooltip texts come from it. The ToolTip sits on the
    /// canvas and not on the panel it hides, so it stays active while the panel is off.
    /// </summary>
    private static (ToolTip Tip, GameObject Panel, Text Label) Tooltip(UiFixture f)
    {
        Localization.Install(f.Engine);
        var canvas = f.AddCanvas("Canvas").GameObject;
        var panel = canvas.CreateChild("TooltipPanel");
        panel.AddComponent<UiRect>();
        var label = panel.AddComponent<Text>();
        panel.SetActive(false);
        var tip = canvas.AddComponent<ToolTip>();
        tip.tooltip = label;
        tip.tooltipcanvas = panel;
        return (tip, panel, label);
    }

    [Fact]
    public void A_second_tooltip_call_keeps_the_panel_up_until_seven_seconds_after_it()
    {
        var f = new UiFixture();
        var (tip, panel, label) = Tooltip(f);
        f.Frame();
        tip.ShowToolTip("PreciseShot");
        Run(f, 5f);
        string first = label.Value;
        Assert.False(string.IsNullOrEmpty(first));
        tip.ShowToolTip("HPImage");
        // This is 11.8 s after the first call, long past that call's own seven seconds, so the
        // panel is up only if the second call restarted the time. Another 0.4 s makes 7.2 s since
        // the second call, and the panel is gone.
        Run(f, 6.8f);
        Assert.True(panel.ActiveSelf);
        Assert.NotEqual(first, label.Value);
        Run(f, 0.4f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void An_unlisted_name_shows_the_previous_text_again()
    {
        var f = new UiFixture();
        var (tip, panel, label) = Tooltip(f);
        f.Frame();
        tip.ShowToolTip("2");
        Run(f, 7.5f);
        Assert.False(panel.ActiveSelf);
        string hunter = label.Value;
        // "7" has no text of its own. The panel still opens, and the label keeps what "2" wrote,
        // even though the panel was closed in between.
        tip.ShowToolTip("7");
        f.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(hunter, label.Value);
        Assert.Equal(f.Engine.Service<Localization>().Lookup("Texts", "_tooltip_special_hunter"), hunter);
    }

    [Fact]
    public void A_highlighted_button_of_scale_two_breathes_between_two_and_one_point_two()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Canvas").GameObject;
        var button = f.AddButton(canvas, "GreenButton", new Vector2(270f, 480f), new Vector2(200f, 80f));
        var caption = button.GameObject.CreateChild("Label");
        caption.AddComponent<UiRect>();
        var text = caption.AddComponent<Text>();
        var rect = button.GetComponent<UiRect>()!;
        // Scale 2 is set on both the rect and the transform before UIhighlight is added, so the
        // motion is measured from 2 and not from 1.
        rect.Scale = 2f;
        button.GameObject.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var glow = button.GameObject.AddComponent<UIhighlight>();
        // The caption turns red as soon as the component is added, before any frame has run, while
        // the button's image stays white.
        Assert.Equal(UIhighlight.CaptionRed, text.Color);
        Assert.Equal(Color.White, button.GetComponent<Image>()!.Color);

        Run(f, 0.95f);
        float grown = rect.Scale;
        // After 0.95 s the button is near the small end of its swing, whose floor is 1.2, or 60 %
        // of 2. One second later it must have grown by at least 0.1 without passing 2.
        Assert.InRange(grown, 1.2f, 1.75f);
        Run(f, 1f);
        Assert.InRange(rect.Scale, grown + 0.1f, 2f);
        Assert.Equal(rect.Scale, button.GameObject.Transform.LocalScale.X, 4);

        // disabled, it freezes where it is
        glow.Enabled = false;
        float frozen = rect.Scale;
        Run(f, 1.5f);
        // Compared without tolerance, because a disabled highlight must not touch the scale at
        // all.
        Assert.Equal(frozen, rect.Scale);
    }

    [Fact]
    public void A_tap_and_a_click_in_one_frame_play_one_ripple_at_the_pointer()
    {
        var f = new UiFixture();
        f.AddCanvas("Canvas");
        var go = f.Scene.CreateObject("TouchInput");
        var touch = go.AddComponent<TouchInput>();
        touch.circleTemplate = TouchInput.RippleTemplate();
        f.Frame();
        f.Frame();
        var ripple = touch.circle!;
        Assert.False(ripple.ActiveSelf);

        // The input is filled by hand and the engine stepped directly, so that a mouse press and a
        // touch with different positions fall into the same frame.
        f.Input.BeginFrame();
        f.Input.MousePressed = true;
        f.Input.MousePosition = new Vector2(100f, 200f);
        f.Input.Touches.Add(UiFixture.Began(400f, 700f, id: 3));
        f.Engine.Frame(1f / 60f);
        Assert.True(ripple.ActiveSelf);
        // The mouse position wins over the touch at 400, 700, and only one ripple component is
        // found.
        Assert.Equal(new Vector2(100f, 200f), ripple.GetComponent<UiRect>()!.Offset);
        Assert.Single(f.Engine.FindComponents<ClickHighlight>());

        float scale = ripple.GetComponent<UiRect>()!.Scale;
        Assert.InRange(scale, 3f, 9f);
        Run(f, 0.25f);
        // The ripple grows towards 9 and is nearly full after about 0.25 s. A further 0.1 s later
        // it has switched itself off.
        Assert.InRange(ripple.GetComponent<UiRect>()!.Scale, 8f, 9f);
        Run(f, 0.1f);
        Assert.False(ripple.ActiveSelf);

        // two new touches: the ripple ends at the last one
        f.Frame(UiFixture.Began(50f, 60f, 1), UiFixture.Began(300f, 310f, 2));
        Assert.Equal(new Vector2(300f, 310f), ripple.GetComponent<UiRect>()!.Offset);
    }

    [Fact]
    public void The_sway_angle_is_one_to_fifty_four_degrees_after_the_same_whole_second_pause_each_cycle()
    {
        // Twelve seeds give different random draws, so the limits are not tested on one lucky
        // sequence.
        for (int seed = 1; seed <= 12; seed++)
        {
            var engine = new Engine(new EngineOptions { Seed = seed });
            engine.Scenes.Register(new SceneDefinition("garage", 1, _ => { }));
            var scene = engine.Scenes.LoadNow("garage");
            var turret = scene.CreateObject("TankTurret").AddComponent<CustomRotateTower>();
            engine.Frame(0.02f);
            // The pause is drawn by the first frame and kept: the loop below checks in each frame
            // that it has not been drawn again.
            int pause = turret.x;
            Assert.InRange(pause, CustomRotateTower.MinPause, CustomRotateTower.MaxPause);
            var seen = new HashSet<int>();
            float yawBefore = turret.Transform.YawDegrees;
            // three whole cycles: pause + swing + hold + return pause + return
            float cycle = pause + 1f + 0.6f + 0.7f + 1f;
            // A pause of 2, for example, makes a cycle of 5.3 s, so three cycles take about 795
            // frames of 0.02 s.
            for (int i = 0; i < (int)(cycle * 3f / 0.02f); i++)
            {
                engine.Frame(0.02f);
                seen.Add(turret.y);
                Assert.Equal(pause, turret.x);
            }
            Assert.All(seen.Where(a => a != 0), a => Assert.InRange(a, 1, 54));
            // Zero readings are set aside. Three cycles may repeat an angle by chance, so two
            // different ones are enough to show that it is drawn anew.
            Assert.True(seen.Count(a => a != 0) >= 2, $"seed {seed}: only {seen.Count} angles in three cycles");
            // After whole cycles the turret must be near where it began. The modulo lets full
            // turns count as no change, and 60 leaves a little room above the largest angle of 54.
            Assert.InRange(MathF.Abs(turret.Transform.YawDegrees - yawBefore) % 360f, 0f, 60f);
        }
    }
}
