using System.Numerics;
using static Ironclash.Tests.Platform.Ui.UiFixture;

namespace Ironclash.Tests.Platform.Ui;

/// <summary>Text fields: focus by a click, typing and Backspace from the frame's input, masking, and keys that stop pressing buttons while one is focused.</summary>
public class InputFieldTests
{
    private static InputField AddField(UiFixture f, GameObject canvas, string name, Vector2 centre, bool password = false)
    {
        var b = f.AddButton(canvas, name, centre, new Vector2(300, 60));
        var label = b.GameObject.CreateChild("Text").AddComponent<Text>();
        var field = b.GameObject.AddComponent<InputField>();
        field.Label = label;
        field.Placeholder = "e-mail";
        field.Password = password;
        return field;
    }

    private static void Click(UiFixture f, float x, float y)
    {
        f.Frame(Began(x, y));
        f.Frame(Ended(x, y));
    }

    private static void Type(UiFixture f, string text, params Key[] keys)
    {
        f.Input.BeginFrame();
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1) { f.Input.TypedCodepoints.Add(char.ConvertToUtf32(text, i)); }
        foreach (var k in keys) { f.Input.KeysPressed.Add(k); }
        f.Engine.Frame(1f / 60f);
    }

    [Theory]
    // a C1 control, DEL and a C0 control other than an editing key: refused and told; the editing keys a platform also types are not
    [InlineData("ab\u0085c", "abc", 0x85)]
    [InlineData("ab\u009fc", "abc", 0x9f)]
    [InlineData("ab\u007fc", "abc", 0x7f)]
    [InlineData("ab\u0007c", "abc", 0x07)]
    [InlineData("ab\u00a0c", "ab\u00a0c", null)]
    [InlineData("ab\tc\r\n", "abc", null)]
    // what the field's own rule turns down, the first of a frame's
    [InlineData("a+b c", "abc", 0x2b)]
    public void A_refused_character_stays_out_and_is_told_once_per_frame(string typed, string kept, int? told)
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Form").GameObject;
        var field = AddField(f, canvas, "Email", new Vector2(270, 200));
        field.Accepts = cp => cp is not ('+' or ' ');
        var refusals = new List<int>();
        field.Refused += refusals.Add;
        f.Frame();
        Click(f, 270, 200);
        Type(f, typed);
        Assert.Equal(kept, field.Value);
        Assert.Equal(told is int cp ? [cp] : [], refusals);
    }

    [Fact]
    public void A_click_focuses_typing_and_backspace_edit_and_a_press_elsewhere_ends_the_typing()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Form").GameObject;
        var field = AddField(f, canvas, "Email", new Vector2(270, 200));
        int changes = 0;
        field.AddListener(() => changes++);
        f.Frame();
        Type(f, "ignored");
        Assert.Equal("", field.Value);
        Assert.Equal("e-mail", field.Label!.Value);

        Click(f, 270, 200);
        Assert.True(field.IsFocused);
        // a control character (a typed Enter or Tab) never lands in the text; a letter outside the BMP does
        Type(f, "pilot\u0007@ex😀");
        Assert.Equal("pilot@ex😀", field.Value);
        Type(f, "", Key.Backspace);
        Assert.Equal("pilot@ex", field.Value);
        Assert.Equal(2, changes);
        Assert.StartsWith("pilot@ex", field.Label.Value);

        Click(f, 270, 700);
        Assert.False(field.IsFocused);
        Type(f, "zz");
        Assert.Equal("pilot@ex", field.Value);
        Assert.Equal("pilot@ex", field.Label.Value);
    }

    [Fact]
    public void A_password_shows_one_star_per_character_and_the_length_limit_holds()
    {
        var f = new UiFixture();
        var field = AddField(f, f.AddCanvas("Form").GameObject, "Password", new Vector2(270, 200), password: true);
        field.MaxLength = 10;
        Click(f, 270, 200);
        Type(f, "hunter2😀");
        Click(f, 10, 900);
        Assert.Equal("hunter2😀", field.Value);
        Assert.Equal("********", field.Label!.Value);
        field.Focus();
        Type(f, "abc");
        // 9 text units were there; "a" fits, the rest is cut
        Assert.Equal("hunter2😀a", field.Value);

        // a value longer than the box shows its end
        field.Password = false;
        field.MaxLength = 64;
        field.VisibleChars = 6;
        field.Value = "first.last@example.org";
        Click(f, 10, 900);
        Assert.Equal("…e.org", field.Label.Value);
    }

    [Fact]
    public void While_a_field_is_focused_letter_keys_type_instead_of_pressing_buttons_and_Tab_moves_on()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Form").GameObject;
        var email = AddField(f, canvas, "Email", new Vector2(270, 200));
        var pass = AddField(f, canvas, "Password", new Vector2(270, 300), password: true);
        var shot = f.AddButton(canvas, "Shot", new Vector2(270, 800), new Vector2(100, 100));
        shot.Shortcut = "Q";
        var back = f.AddButton(canvas, "Back", new Vector2(100, 800), new Vector2(100, 100));
        back.Shortcut = "Escape";
        int shots = 0, backs = 0;
        shot.AddListener(() => shots++);
        back.AddListener(() => backs++);

        Click(f, 270, 200);
        Type(f, "q", Key.Q);
        Assert.Equal((0, "q"), (shots, email.Value));
        // a Tab and the next letter in one frame: the letter belongs to the next field
        Type(f, "h", Key.Tab);
        Assert.True(pass.IsFocused);
        Assert.Equal(("q", "h"), (email.Value, pass.Value));
        Type(f, "", Key.Tab);
        Assert.True(email.IsFocused);
        // a device that places the Tab among the characters: each side lands in its own field
        Type(f, "x\ty", Key.Tab);
        Assert.Equal(("qx", "hy"), (email.Value, pass.Value));
        Assert.True(pass.IsFocused);
        Type(f, "", Key.Tab);
        Type(f, "", Key.Escape);
        Assert.Equal(1, backs);

        // a hidden field gives up the focus, and the shortcut works again
        email.GameObject.SetActive(false);
        f.Frame();
        Assert.Null(f.Ui.Focused);
        Type(f, "q", Key.Q);
        Assert.Equal(1, shots);
    }
}
