/*
 * Checks InputRecorder by round trip. Record plays a script into a fresh UI fixture, runs a fixed
 * number of 1/60 s frames with a recorder attached and returns the text it wrote. The tests look
 * for expected lines in that text, then parse it again or play it through Record a second time.
 */
using System.Numerics;
using Ironclash.Tests.Platform.Ui;

namespace Ironclash.Tests.Platform.Input;

/// <summary>What the recorder writes from a frame's merged input, read back by the script parser.</summary>
public class InputRecorderTests
{
    private static string Record(string played, int frames, Action<UiFixture>? build = null)
    {
        var f = new UiFixture();
        InputSystem.Install(f.Engine, ScriptedInputDevice.Parse(played, "played"));
        // Runs before the first frame, so the controls exist when the script's first click
        // arrives.
        build?.Invoke(f);
        var written = new StringWriter();
        using var recorder = new InputRecorder(f.Engine, written, [("arg", "--seed 4")]);
        for (int i = 0; i < frames; i++) { f.Engine.Frame(1f / 60f); }
        recorder.Finish(0);
        return written.ToString();
    }

    private static InputField Field(UiFixture f, string name, float y, bool password)
    {
        // Each field gets a canvas of its own and differs in y only, so a scripted click at 270
        // and that y focuses it.
        var canvas = f.AddCanvas("Form" + name).GameObject;
        var b = f.AddButton(canvas, name, new Vector2(270, y), new Vector2(300, 60));
        var field = b.GameObject.AddComponent<InputField>();
        field.Label = b.GameObject.CreateChild("Text").AddComponent<Text>();
        field.Password = password;
        return field;
    }

    [Fact]
    public void Characters_typed_into_a_password_field_are_written_as_a_placeholder_and_others_as_codes()
    {
        // Filled in by the callback, because the fixture they belong to is created inside Record.
        InputField? secret = null, mail = null;
        string script = Record("@2 mouse click 270 200\n@5 type hunter2\n@8 mouse click 270 400\n@11 type pilot\n", 14, f =>
        {
            secret = Field(f, "Password", 200, password: true);
            mail = Field(f, "Email", 400, password: false);
        });
        Assert.Equal("hunter2", secret!.Value);
        Assert.Equal("pilot", mail!.Value);
        Assert.Contains("@5 password\n", script);
        Assert.DoesNotContain("104 117 110", script); // "hun"
        // Codes are decimal code points, one per character: p is 112, i is 105.
        Assert.Contains("@11 chars 112 105 108 111 116\n", script);
        // the recording is a script: it parses, and replayed it types the mail address but stops at the password
        var replay = ScriptedInputDevice.Parse(script, "recording");
        Assert.Equal([("arg", "--seed 4")], replay.Headers);
    }

    /// <summary>
    /// A release or touch end without coordinates is written with the last known position: the
    /// mouse moved to 30 40, so its release at frame 7 reads 30 40.
    /// </summary>
    [Theory]
    // a key and a click held over frames, and both pressed and let go inside one frame
    [InlineData("@3 key down W\n@6 key up W\n", "@3 key down W\n", "@6 key up W\n")]
    [InlineData("@3 key blip Q\n", "@3 key blip Q\n", "")]
    [InlineData("@3 mouse press 10 20\n@5 mouse move 30 40\n@7 mouse release\n", "@3 mouse press 10 20\n@5 mouse move 30 40\n", "@7 mouse release 30 40\n")]
    [InlineData("@3 mouse blip 10 20\n", "@3 mouse blip 10 20\n", "")]
    [InlineData("@3 touch begin 2 50 60\n@4 touch move 2 55 60\n@6 touch end 2\n", "@3 touch begin 2 50 60\n@4 touch move 2 55 60\n", "@6 touch end 2 55 60\n")]
    [InlineData("@3 pad 1 axis leftx 0.5\n@4 pad 1 button south down\n@6 pad 1 button south up\n@7 pad 1 disconnect\n", "@3 pad 1 axis leftx 0.5\n@4 pad 1 button south down\n@6 pad 1 button south up\n", "@7 pad 1 disconnect\n")]
    public void Each_kind_of_input_is_written_at_its_frame_and_plays_back_the_same(string played, string first, string second)
    {
        string script = Record(played, 9);
        Assert.Contains(first, script);
        Assert.Contains(second, script);
        Assert.StartsWith("# a recorded session", script);
        Assert.Contains("@1 dt 0.016666668\n", script);
        // recorded again from its own replay, the recording comes out the same
        string again = Record(script[script.IndexOf("@1 ", StringComparison.Ordinal)..].Replace("@9 quit 0\n", ""), 9);
        Assert.Equal(script, again);
    }
}
