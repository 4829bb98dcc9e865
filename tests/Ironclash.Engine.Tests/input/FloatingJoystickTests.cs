using System.Numerics;

namespace Ironclash.Tests.Platform.Input;

public class FloatingJoystickTests
{
    private const float Dt = 0.02f;

    /// <summary>A battle-like scene: input first, then the UI, a screen-space canvas and the sticks on it.</summary>
    private sealed class Fixture
    {
        public readonly Engine Engine = new();
        public readonly Screen Screen = new();
        public readonly GameObject Canvas;
        private readonly ScriptedInputDevice _device = ScriptedInputDevice.Parse("");

        public Fixture(bool landscape = false)
        {
            if (landscape) { Screen.SetOrientation(ScreenOrientation.LandscapeLeft); }
            Engine.SetService(Screen);
            Engine.Scenes.Register(new SceneDefinition("battle", 0, _ => { }));
            Engine.Scenes.LoadNow("battle");
            Canvas = Engine.CreateObject("Canvas");
            var c = Canvas.AddComponent<Canvas>();
            if (landscape) { c.ReferenceWidth = 960; c.ReferenceHeight = 540; }
        }

        public InputState Input => Engine.Service<InputState>();

        /// <summary>Script lines to run from the next frame on, by frame number.</summary>
        public void Then(params string[] events)
        {
            long next = Engine.Time.FrameCount + 1;
            _device.Append(string.Join("\n", events.Select(e => $"@{next} {e}")));
        }

        public void Start()
        {
            InputSystem.Install(Engine, _device);
            Engine.Ui();
        }

        public void Frames(int n = 1) { for (int i = 0; i < n; i++) { Engine.Frame(Dt); } }
    }

    /// <summary>Reads the stick in the physics step, the way tank driving does.</summary>
    private sealed class StickReader : Component
    {
        public FloatingJoystick? Stick;
        public readonly List<float> Seen = [];
        protected internal override void FixedUpdate() => Seen.Add(Stick!.Vertical);
    }

    [Fact]
    public void Press_in_zone_shows_the_stick_drag_deflects_it_and_release_returns_it_to_rest()
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        Assert.Equal("Floating Joystick1", stick.Name);
        // frames 1..6 of a script written by frame number
        var script = ScriptedInputDevice.Parse("""
            @2 touch begin 1 200 800
            @3 touch move 1 290 800
            @4 touch move 1 500 800
            @5 touch move 1 205 796
            @6 touch end 1
            """);
        InputSystem.Install(f.Engine, script);
        f.Engine.Ui();

        f.Frames(1);
        Assert.False(stick.Visible);
        Assert.False(stick.GameObject.Transform.Find("Base")!.GameObject.ActiveSelf);

        f.Frames(1);
        Assert.True(stick.Visible);
        Assert.Equal(new Vector2(200, 800), stick.BasePosition);
        Assert.Equal(0f, stick.Horizontal);
        var baseRect = stick.GameObject.Transform.Find("Base")!.GameObject.GetComponent<UiRect>()!;
        Assert.True(baseRect.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(200, 800), f.Engine.Ui().ScreenRectOf(baseRect)!.Value is var r ? new Vector2(r.CentreX, r.CentreY) : default);

        f.Frames(1); // a full radius to the right
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);

        f.Frames(1); // far past the radius: clamped, knob on the rim
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(new Vector2(290, 800), stick.KnobPosition);
        Assert.Equal(90f, stick.RadiusPixels);

        f.Frames(1); // 5 px right and 4 px up is inside the dead zone
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.True(stick.Visible);

        f.Frames(1);
        Assert.False(stick.Visible);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(baseRect.GameObject.ActiveSelf);
    }

    [Fact]
    public void Dragging_up_the_screen_is_positive_vertical_and_partial_drags_scale_past_the_dead_zone()
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        stick.DeadZone = 0.2f;
        f.Then("touch begin 3 270 700");
        f.Start();
        f.Frames(1);
        f.Then("touch move 3 270 610");
        f.Frames(1);
        Assert.Equal(1f, stick.Vertical, 3);
        f.Then("touch move 3 270 745"); // half a radius down
        f.Frames(1);
        Assert.Equal(-(0.5f - 0.2f) / 0.8f, stick.Vertical, 3);
    }

    [Fact]
    public void The_value_is_ready_for_the_physics_steps_of_the_frame_it_changes_in()
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        var reader = f.Engine.CreateObject("tank").AddComponent<StickReader>();
        reader.Stick = stick;
        f.Then("touch begin 1 200 800", "key down W");
        f.Start();
        f.Frames(1);
        Assert.Equal([1f], reader.Seen);
    }

    [Theory]
    [InlineData(270, 300)]  // upper half of a portrait screen
    [InlineData(-5, 800)]   // off the window
    public void A_press_outside_the_zone_leaves_the_stick_alone(float x, float y)
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        f.Then($"touch begin 1 {x} {y}");
        f.Start();
        f.Frames(1);
        f.Then($"touch move 1 {x + 80} {y}");
        f.Frames(1);
        Assert.False(stick.Visible);
        Assert.Equal(0f, stick.Horizontal);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_does_not_grab_the_stick()
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        var shot = f.Canvas.CreateChild("PreciseShot");
        var rect = shot.AddComponent<UiRect>();
        rect.Anchor = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.Offset = new Vector2(20, -20);
        rect.Size = new Vector2(120, 120);
        shot.AddComponent<Image>();
        int clicks = 0;
        shot.AddComponent<Button>().AddListener(() => clicks++);
        f.Start();
        f.Frames(1); // the UI lays out once before anyone presses
        f.Then("mouse press 80 880");
        f.Frames(1);
        f.Then("mouse move 200 880");
        f.Frames(1);
        Assert.False(stick.Visible);
        Assert.Equal(0f, stick.Horizontal);
        f.Then("mouse release 80 880", "touch begin 2 300 700");
        f.Frames(1);
        Assert.Equal(1, clicks);
        // a press beside the button still starts the stick
        Assert.True(stick.Visible);
        Assert.Equal(2, stick.TouchId);
    }

    [Fact]
    public void Keys_and_pad_feed_the_same_stick_diagonals_are_normalised_and_the_larger_deflection_wins()
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        f.Then("key down W", "key down D");
        f.Start();
        f.Frames(1);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), stick.Vertical, 4);
        Assert.False(stick.Visible);

        // a half drag left is smaller than the keys
        f.Then("key up W", "touch begin 1 200 800");
        f.Frames(1);
        f.Then("touch move 1 155 800");
        f.Frames(1);
        Assert.Equal(new Vector2(1, 0), stick.Value);
        // keys up: the touch shows through
        f.Then("key up D");
        f.Frames(1);
        Assert.True(stick.Horizontal < -0.3f && stick.Horizontal > -0.6f);
        // the first pad's stick, larger again
        f.Then("pad 0 axis lefty -1");
        f.Frames(1);
        Assert.Equal(new Vector2(0, -1), stick.Value);
        f.Then("touch end 1", "pad 0 axis lefty 0", "key down Left");
        f.Frames(1);
        Assert.Equal(new Vector2(-1, 0), stick.Value);
    }

    [Fact]
    public void Duel_sticks_split_the_screen_keys_and_pads_and_track_their_own_touches()
    {
        var f = new Fixture(landscape: true);
        var (one, two) = FloatingJoystick.CreateDuel(f.Canvas);
        Assert.Equal("Floating Joystick2", two.Name);
        f.Then("touch begin 1 200 270", "touch begin 2 700 270", "key down Up", "pad 0 axis leftx 1");
        f.Start();
        f.Frames(1);
        Assert.Equal((1, 2), (one.TouchId, two.TouchId));
        Assert.Equal(new Vector2(1, 0), one.Value);   // pad 0 is the first player's
        Assert.Equal(new Vector2(0, 1), two.Value);   // the arrows are the second player's

        // radius 90 reference px at scale 1 in a 960x540 window
        f.Then("touch move 1 200 180", "touch move 2 610 270", "pad 0 axis leftx 0", "key up Up");
        f.Frames(1);
        Assert.Equal(1f, one.Vertical, 3);
        Assert.Equal(-1f, two.Horizontal, 3);

        f.Then("touch end 1", "key down W", "pad 1 axis lefty 1");
        f.Frames(1);
        Assert.False(one.Visible);
        Assert.True(two.Visible);
        Assert.Equal(new Vector2(0, 1), one.Value);   // W
        Assert.Equal(-1f, two.Horizontal, 3);           // touch still held, pad 1 equal size but not larger
        // a new touch on the left goes to the first stick even while the second is held
        f.Then("touch begin 5 100 100");
        f.Frames(1);
        Assert.Equal((5, 2), (one.TouchId, two.TouchId));
    }

    [Fact]
    public void Disabling_the_stick_drops_its_touch_and_zeroes_it()
    {
        var f = new Fixture();
        var stick = FloatingJoystick.CreateSinglePlayer(f.Canvas);
        f.Then("touch begin 1 200 800");
        f.Start();
        f.Frames(1);
        f.Then("touch move 1 290 800");
        f.Frames(1);
        Assert.Equal(1f, stick.Horizontal, 3);
        stick.GameObject.SetActive(false);
        Assert.Equal(0f, stick.Horizontal);
        Assert.False(stick.Visible);
        f.Frames(1);
        stick.GameObject.SetActive(true);
        f.Frames(1);
        // the old touch is not picked up again mid-drag
        Assert.False(stick.Visible);
    }
}
