/*
 * Feeds text scripts through ScriptedInputDevice and InputSystem, steps the engine in 0.02 s
 * frames and reads the shared InputState after each one. A script line is timed in seconds, by
 * frame number, or relative to the line before, and takes effect in the first frame that has
 * reached its time. Other tests cover rejected lines, loading from disk, and the press command,
 * which needs the real canvas that ButtonScreen builds.
 */
using System.Numerics;

namespace Ironclash.Tests.Platform.Input;

public class ScriptedInputTests
{
    /// <summary>
    /// Frame n is at n * 0.02 s, so an event at 0.05 s first shows in frame 3.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Installs the device but runs no frame, so each test controls when the first event plays.
    /// </summary>
    private static (Engine Engine, InputState State, ScriptedInputDevice Device) Run(string script)
    {
        var engine = new Engine();
        var device = ScriptedInputDevice.Parse(script);
        var system = InputSystem.Install(engine, device);
        Assert.Same(system.State, engine.Service<InputState>());
        return (engine, system.State, device);
    }

    [Fact]
    public void Key_edges_last_exactly_one_frame_and_held_state_spans_the_frames_between()
    {
        var (engine, s, _) = Run("""
            # times are seconds of simulated time
            0.05 key down W
            0.10 key up W
            """);
        var seen = new List<string>();
        for (int f = 1; f <= 7; f++)
        {
            engine.Frame(Dt);
            // P, D and R stand for pressed, held and released. The press frame reads PD because
            // the key is already held in it; the release frame reads R alone because the key no
            // longer is.
            seen.Add($"{(s.GetKeyDown(Key.W) ? "P" : "")}{(s.GetKey(Key.W) ? "D" : "")}{(s.GetKeyUp(Key.W) ? "R" : "")}");
        }
        // frame 3 is at 0.06 s, frame 5 at 0.10 s
        Assert.Equal(["", "", "PD", "D", "R", "", ""], seen);
    }

    [Fact]
    public void Frame_numbers_relative_times_and_taps()
    {
        // The tap goes down in frame 2 and up in frame 3, so the key is held for one visible
        // frame. @+2 counts from the frame of the line before: 2 + 2 = 4.
        var (engine, s, device) = Run("""
            @2 key tap Space
            @+2 key down A   # frame 4
            +0.001 key up A
            """);
        engine.Frame(Dt);
        Assert.False(s.GetKey(Key.Space));
        engine.Frame(Dt);
        Assert.True(s.GetKeyDown(Key.Space) && s.GetKey(Key.Space));
        engine.Frame(Dt);
        Assert.True(s.GetKeyUp(Key.Space) && !s.GetKey(Key.Space) && !s.GetKeyDown(Key.Space));
        engine.Frame(Dt);
        // the seconds line follows the frame line in file order, and 0.001 s is long past
        Assert.True(s.GetKeyDown(Key.A) && s.GetKeyUp(Key.A) && !s.GetKey(Key.A));
        // Finished turns true once the last event has played.
        Assert.True(device.Finished);
    }

    [Fact]
    public void Mouse_is_touch_zero_with_phases_and_release_keeps_the_last_position()
    {
        var (engine, s, _) = Run("""
            0.02 mouse press 270 800
            0.04 mouse move 300 700
            0.08 mouse release
            """);
        var log = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            engine.Frame(Dt);
            log.Add(string.Join(",", s.Touches.Select(t => $"{t.Id}:{t.Phase}:{t.Position.X}")) + (s.MousePressed ? " P" : "") + (s.MouseReleased ? " R" : "") + (s.MouseDown ? " D" : ""));
        }
        // Frame 3 has no event, so the held pointer reports Stationary. The Ended entry is listed
        // for one frame, and then the list is empty.
        Assert.Equal(["0:Began:270 P D", "0:Moved:300 D", "0:Stationary:300 D", "0:Ended:300 R", ""], log);
        Assert.Equal(new Vector2(300, 700), s.MousePosition);
    }

    [Fact]
    public void Touches_track_their_own_ids_and_a_touch_begun_and_ended_in_one_frame_still_reports_both()
    {
        var (engine, s, _) = Run("""
            0.02 touch begin 1 100 800
            0.02 touch begin 2 400 800
            0.04 touch move 2 420 790
            0.04 touch begin 3 10 10
            0.04 touch end 3
            0.06 touch cancel 1
            """);
        engine.Frame(Dt);
        Assert.Equal([(1, TouchPhase.Began), (2, TouchPhase.Began)], s.Touches.Select(t => (t.Id, t.Phase)));
        engine.Frame(Dt);
        // Touch 3 begins and ends within frame 2 and is listed twice under the same id, Began
        // before Ended, so a reader of phases misses neither. Touch 1 had no event and is
        // Stationary.
        Assert.Equal([(1, TouchPhase.Stationary), (2, TouchPhase.Moved), (3, TouchPhase.Began), (3, TouchPhase.Ended)], s.Touches.Select(t => (t.Id, t.Phase)));
        Assert.Equal(new Vector2(420, 790), s.Touches[1].Position);
        engine.Frame(Dt);
        // Touch 3 is gone, since an ended touch is not carried into the next frame.
        Assert.Equal([(1, TouchPhase.Canceled), (2, TouchPhase.Stationary)], s.Touches.Select(t => (t.Id, t.Phase)));
    }

    [Fact]
    public void Pads_typed_text_wheel_and_quit()
    {
        // The names a and south mean the same button: it goes down under one and comes up under
        // the other. After type, the # belongs to the text and starts no comment.
        var (engine, s, _) = Run("""
            0.02 pad 1 axis leftx -0.5
            0.02 pad 1 button a down
            0.02 type Жук #1
            0.02 mouse wheel -2
            0.04 pad 1 button south up
            0.06 quit 3
            """);
        engine.Frame(Dt);
        // Fetched once and read again after the next frame, so the test also relies on the pad
        // object being updated in place.
        var pad = s.Gamepads[1];
        Assert.True(pad.Connected);
        Assert.Equal(new Vector2(-0.5f, 0), pad.LeftStick);
        Assert.Contains(GamepadButtons.South, pad.ButtonsPressed);
        // Text arrives as code points, not chars, hence the conversion before comparing.
        Assert.Equal("Жук #1", string.Concat(s.TypedCodepoints.Select(char.ConvertFromUtf32)));
        Assert.Equal(-2f, s.MouseWheel);
        Assert.False(s.Gamepads[0].Connected);
        engine.Frame(Dt);
        // Typed text and the wheel are cleared after one frame, as press edges are; the held
        // button is gone because of its scripted release.
        Assert.Empty(pad.ButtonsPressed);
        Assert.Empty(pad.ButtonsDown);
        Assert.Empty(s.TypedCodepoints);
        Assert.Equal(0f, s.MouseWheel);
        Assert.False(engine.QuitRequested);
        engine.Frame(Dt);
        Assert.Equal(3, engine.ExitCode);
    }

    [Fact]
    public void A_script_beside_another_device_merges_without_false_edges()
    {
        var engine = new Engine();
        var real = ScriptedInputDevice.Parse("0.02 key down W\n0.02 mouse move 50 60\n0.10 key up W", "real");
        var script = ScriptedInputDevice.Parse("0.04 key down W\n0.06 key up W\n0.08 mouse press 5 6\n0.08 key down D", "extra");
        var s = InputSystem.Install(engine, real).State;
        // A second Install on the same engine adds a device beside the first, and the state taken
        // from the first call shows both.
        InputSystem.Install(engine, script);
        var log = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            engine.Frame(Dt);
            log.Add($"{(s.GetKeyDown(Key.W) ? "P" : "")}{(s.GetKey(Key.W) ? "D" : "")}{(s.GetKeyUp(Key.W) ? "R" : "")}|{s.MousePosition.X}|{s.GetKeyDown(Key.D)}");
        }
        // W held by the first device throughout: the script's own press and release of W do not show
        Assert.Equal(["PD|50|False", "D|50|False", "D|50|False", "D|5|True", "R|5|False"], log);
    }

    [Theory]
    [InlineData("0.1 key down Q\n\n0.2 key down Q", 3, "already down")]
    [InlineData("# header\n0.5 jump", 2, "unknown event 'jump'")]
    [InlineData("1,5 key down W", 1, "bad time '1,5'")]
    [InlineData("1 key down W\n0.5 key up W", 2, "comes before the previous time")]
    [InlineData("@0 key down W", 1, "frames count from @1")]
    [InlineData("0 key press W", 1, "down, up, tap or blip")]
    [InlineData("0 key down Wx", 1, "unknown key 'Wx'")]
    [InlineData("0 key up W", 1, "not down")]
    [InlineData("0 mouse move 10", 1, "mouse move X Y")]
    [InlineData("0 mouse press 1 y", 1, "bad y 'y'")]
    [InlineData("0 mouse release", 1, "not down")]
    [InlineData("0 touch begin 0 1 1", 1, "touch 0 is the mouse")]
    [InlineData("0 touch move 4 1 1", 1, "touch 4 is not down")]
    [InlineData("0 touch begin 1 1 1\n0 touch begin 1 2 2", 2, "touch 1 is already down")]
    [InlineData("0 pad 4 axis leftx 1", 1, "pad number must be 0..3")]
    [InlineData("0 pad 0 axis leftz 1", 1, "unknown axis 'leftz'")]
    [InlineData("0 pad 0 axis leftx 1.5", 1, "outside -1..1")]
    [InlineData("0 pad 0 button q down", 1, "unknown button 'q'")]
    [InlineData("0.5", 1, "event is missing")]
    [InlineData("0 type", 1, "type needs some text")]
    [InlineData("0 press", 1, "press NAME")]
    [InlineData("0 mouse press 5 5\n0.1 press Go", 2, "already down")]
    public void Bad_lines_are_rejected_naming_the_file_and_line(string text, int line, string problem)
    {
        // The second argument is only a display name; it prefixes the message, as in demo.txt:3.
        var e = Assert.Throws<InputScriptException>(() => ScriptedInputDevice.Parse(text, "demo.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"demo.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Load_reads_a_file_and_reports_its_path_in_errors()
    {
        string dir = Directory.CreateTempSubdirectory("ironclash-input").FullName;
        try
        {
            string good = Path.Combine(dir, "good.txt");
            File.WriteAllText(good, "0.0 key down Enter\r\n0.5 key up Return\r\n");
            // Enter and Return must name the same key, or the second line would fail as a release
            // of a key that is not down. The file also has \r\n line ends.
            Assert.Equal(2, ScriptedInputDevice.Load(good).EventCount);
            string bad = Path.Combine(dir, "bad.txt");
            File.WriteAllText(bad, "0.0 key down Enter\n0.5 mouse wiggle\n");
            var e = Assert.Throws<InputScriptException>(() => ScriptedInputDevice.Load(bad));
            Assert.StartsWith($"{bad}:2: ", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A portrait canvas with a live button "Go", a locked one, a hidden one, and a button "Covered" under a panel.</summary>
    private static (Engine Engine, ScriptedInputDevice Device, List<string> Clicks) ButtonScreen(string script)
    {
        var engine = new Engine();
        var device = ScriptedInputDevice.Parse(script, "menu.txt");
        InputSystem.Install(engine, device);
        UiSystem.Install(engine);
        var clicks = new List<string>();
        // The persistent scene is there from the start, so no scene has to be registered or
        // loaded.
        var scene = engine.Scenes.Persistent;
        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 540f;
        canvas.ReferenceHeight = 960f;
        Button Add(string name, Vector2 offset)
        {
            var go = canvasObject.CreateChild(name);
            var rect = go.AddComponent<UiRect>();
            // With anchor and pivot both at zero, Offset is the rectangle's corner, and the centre
            // lies half the size further on: "Covered" at (20, 500) with size 200 x 80 has its
            // centre at (120, 540).
            rect.Anchor = rect.Pivot = new Vector2(0f, 0f);
            rect.Offset = offset;
            rect.Size = new Vector2(200f, 80f);
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.AddListener(() => clicks.Add(name));
            return b;
        }
        Add("Go", new Vector2(300f, 700f));
        Add("Locked", new Vector2(20f, 100f)).Interactable = false;
        Add("Hidden", new Vector2(20f, 300f)).GameObject.SetActive(false);
        Add("Covered", new Vector2(20f, 500f));
        // Created after the buttons so that it lies over them. It spans x 0 to 260 and y 480 to
        // 620, which contains "Covered" (20 to 220, 500 to 580) and leaves the others free.
        var cover = canvasObject.CreateChild("Cover");
        var coverRect = cover.AddComponent<UiRect>();
        coverRect.Anchor = coverRect.Pivot = new Vector2(0f, 0f);
        coverRect.Offset = new Vector2(0f, 480f);
        coverRect.Size = new Vector2(260f, 140f);
        cover.AddComponent<Image>();
        return (engine, device, clicks);
    }

    [Fact]
    public void Press_clicks_the_named_button_through_the_pointer_and_hit_test()
    {
        var (engine, device, clicks) = ButtonScreen("""
            0.02 press Go
            0.10 press Covered   # the panel over it takes the tap
            """);
        // Ten frames reach 0.20 s, past the second press at 0.10 s.
        for (int f = 0; f < 10; f++) { engine.Frame(Dt); }
        Assert.Equal(["Go"], clicks);
        // the second press went to the centre of "Covered", where the panel caught it
        Assert.Equal(new Vector2(120f, 540f), engine.Service<InputState>().MousePosition);
        // A press that the panel catches is no failure: "Covered" is active and interactable, so
        // the script may aim at it, and the hit test decides who gets the tap.
        Assert.Null(device.Failure);
        Assert.False(engine.QuitRequested);
    }

    [Theory]
    [InlineData("Locked")]
    [InlineData("Hidden")]
    [InlineData("Nowhere")]
    public void Press_of_a_button_that_is_not_there_to_press_stops_the_run_with_exit_code_3(string name)
    {
        var (engine, device, clicks) = ButtonScreen($"0.02 key tap A\n0.04 press {name}\n0.10 press Go");
        // Stops at the quit request in frame 2, so the later press of "Go" never plays and the
        // click list stays empty.
        for (int f = 0; f < 10 && !engine.QuitRequested; f++) { engine.Frame(Dt); }
        Assert.True(engine.QuitRequested);
        Assert.Equal(3, engine.ExitCode);
        // Locked, hidden and unknown buttons give the same message, with file and line in the form
        // that parse errors use.
        Assert.Equal($"menu.txt:2: no pressable button {name}", device.Failure);
        Assert.Empty(clicks);
    }
}
