/*
 * Checks how a button's state turns into the tint on its Image, and how that tint mixes with the
 * image's own colour. Each test builds a UiFixture with one button, feeds it touches or a mouse
 * position frame by frame, and reads State and Tint after each step. Both start from the shared
 * Block; the second overrides its fade and multiplier.
 */
using System.Numerics;
using static Ironclash.Tests.Platform.Ui.UiFixture;

namespace Ironclash.Tests.Platform.Ui;

public class ButtonColorTests
{
    private static readonly ColorBlock Block = new()
    {
        Normal = new Color(200, 200, 200),
        Highlighted = new Color(220, 220, 220),
        Pressed = new Color(100, 100, 100),
        Disabled = new Color(60, 60, 60, 128),
        FadeDuration = 0.1f,
    };

    [Fact]
    public void Tint_blends_toward_the_state_colour_over_the_fade()
    {
        var f = new UiFixture();
        var b = f.AddButton(f.AddCanvas("Hud").GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        b.Colors = Block;
        var img = b.GetComponent<Image>()!;
        f.Frame();
        Assert.Equal(Block.Normal, img.Tint);

        // the press frame starts the fade, three more frames of 1/60 s reach half of 0.1 s
        f.Frame(Began(270, 480));
        Assert.Equal(ButtonState.Pressed, b.State);
        Assert.Equal(Block.Normal, img.Tint);
        // Three steps of 1/60 s make 0.05 s, so 200 falling to 100 stands near 150; the range
        // leaves room for rounding.
        f.Frame(Held(270, 480));
        f.Frame(Held(270, 480));
        f.Frame(Held(270, 480));
        Assert.InRange((int)img.Tint.R, 148, 152);
        // Eight steps since the press make about 0.133 s, past the 0.1 s fade, so the tint must
        // rest exactly on Pressed.
        for (int i = 0; i < 5; i++) { f.Frame(Held(270, 480)); }
        Assert.Equal(Block.Pressed, img.Tint);

        // dragged off: back toward normal
        f.Frame(Moved(10, 10));
        Assert.Equal(ButtonState.Normal, b.State);
        for (int i = 0; i < 8; i++) { f.Frame(Held(10, 10)); }
        Assert.Equal(Block.Normal, img.Tint);
        f.Frame(Ended(10, 10));
    }

    [Fact]
    public void Hover_disabled_and_multiplier()
    {
        var f = new UiFixture();
        var b = f.AddButton(f.AddCanvas("Hud").GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        // With no fade the new tint is there in the same frame, so one Frame call per state is
        // enough.
        b.Colors = Block with { FadeDuration = 0f, ColorMultiplier = 2f };
        var img = b.GetComponent<Image>()!;
        img.Color = new Color(255, 128, 0);
        f.Input.MousePosition = new Vector2(270, 480);
        f.Frame();
        Assert.Equal(ButtonState.Highlighted, b.State);
        Assert.Equal(new Color(255, 255, 255), img.Tint); // 220 × 2 clamps
        b.Interactable = false;
        f.Frame();
        Assert.Equal(ButtonState.Disabled, b.State);
        // The multiplier works on alpha too: 60 × 2 = 120, while 128 × 2 = 256 clamps to 255.
        Assert.Equal(new Color(120, 120, 120, 255), img.Tint);
        // Channels multiply as fractions of 255: 255 × 120 / 255 = 120, 128 × 120 / 255 ≈ 60, and
        // 0 stays 0.
        Assert.Equal(new Color(120, 60, 0, 255), img.FinalColor);
    }
}
