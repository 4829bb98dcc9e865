/*
 * Checks how touches and shortcut keys find their way to buttons and sliders, and which canvas
 * gets them when several overlap. Each test builds its own UiFixture, adds listeners that count
 * clicks or record names in a list, and runs one frame first so that the elements are laid out
 * before any input. Input is then played frame by frame, and the counts or the order of names are
 * compared. The later tests add what a canvas can do to others: a modal one shuts off shortcuts
 * below it, and one marked GivesWay drops out while a cover lies beneath it.
 */
using System.Numerics;
using static Ironclash.Tests.Platform.Ui.UiFixture;

namespace Ironclash.Tests.Platform.Ui;

public class UiInputTests
{
    // the button covers 220..320 x 430..530
    public static TheoryData<string, Touch[][], int> Presses => new()
    {
        { "tap inside", [[Began(270, 480)], [Held(270, 480)], [Ended(270, 480)]], 1 },
        { "press outside, release inside", [[Began(50, 50)], [Moved(270, 480)], [Ended(270, 480)]], 0 },
        { "press inside, drag out, release out", [[Began(270, 480)], [Moved(400, 480)], [Ended(400, 480)]], 0 },
        { "drag out and back in", [[Began(270, 480)], [Moved(400, 480)], [Moved(300, 500)], [Ended(300, 500)]], 1 },
        { "long hold clicks once", [[Began(270, 480)], [Held(270, 480)], [Held(270, 480)], [Held(270, 480)], [Ended(270, 480)], [], []], 1 },
        { "cancelled", [[Began(270, 480)], [new Touch(0, new Vector2(270, 480), TouchPhase.Canceled)]], 0 },
        { "touch vanishes without an end", [[Began(270, 480)], [], [Ended(270, 480)]], 0 },
        { "two fingers, second taps it", [[Began(50, 50, 1)], [Held(50, 50, 1), Began(270, 480, 2)], [Held(50, 50, 1), Ended(270, 480, 2)]], 1 },
    };

    /// <summary>
    /// The press must begin on the button and the release must land on it; what happens between
    /// does not matter. A touch missing from a frame loses its press, so an Ended that turns up
    /// afterwards clicks nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Click_needs_a_press_that_began_and_ended_on_the_button(string _, Touch[][] frames, int clicks)
    {
        var f = new UiFixture();
        var b = f.AddButton(f.AddCanvas("Hud").GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        int n = 0;
        b.AddListener(() => n++);
        // Lays the button out before the first touch, with no input of its own.
        f.Frame();
        foreach (var touches in frames) { f.Frame(touches); }
        Assert.Equal(clicks, n);
    }

    /// <summary>
    /// Disabled and hidden differ for the pointer: a disabled button takes no click but still
    /// counts as UI under the finger, while an inactive one leaves that spot free.
    /// </summary>
    [Fact]
    public void Disabled_or_hidden_buttons_do_not_click_but_still_block()
    {
        var f = new UiFixture();
        var b = f.AddButton(f.AddCanvas("Hud").GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        int n = 0;
        b.AddListener(() => n++);
        b.Interactable = false;
        f.Frame();
        f.Frame(Began(270, 480));
        f.Frame(Ended(270, 480));
        Assert.Equal(0, n);
        Assert.Equal(ButtonState.Disabled, b.State);
        Assert.True(f.Ui.IsPointerOverUi(new Vector2(270, 480)));

        // Made interactable again first, so that being inactive is the one reason left for not
        // clicking.
        b.Interactable = true;
        b.GameObject.SetActive(false);
        f.Frame(Began(270, 480));
        f.Frame(Ended(270, 480));
        Assert.Equal(0, n);
        Assert.False(f.Ui.IsPointerOverUi(new Vector2(270, 480)));
    }

    /// <summary>
    /// Canvases are compared by SortOrder first, whatever order they were created in: Popup is made
    /// before Hud here, yet lies on top. Within one canvas the sibling added later wins, so Later
    /// beats First.
    /// </summary>
    [Fact]
    public void Topmost_element_wins_by_canvas_order_then_sibling_order()
    {
        var f = new UiFixture();
        var top = f.AddCanvas("Popup", sortOrder: 5);
        var bottom = f.AddCanvas("Hud", sortOrder: 0);
        var under = f.AddButton(bottom.GameObject, "Under", new Vector2(270, 480), new Vector2(200, 200));
        var first = f.AddButton(top.GameObject, "First", new Vector2(270, 480), new Vector2(100, 100));
        var later = f.AddButton(top.GameObject, "Later", new Vector2(300, 480), new Vector2(100, 100));
        var hits = new List<string>();
        // The loop variable is fresh on each pass, so each listener records its own button's name.
        foreach (var b in new[] { under, first, later }) { b.AddListener(() => hits.Add(b.Name)); }
        f.Frame();

        void Tap(float x, float y) { f.Frame(Began(x, y)); f.Frame(Ended(x, y)); }
        // Under covers 170..370 x 380..580, First 220..320 x 430..530 and Later 250..350 x
        // 430..530.
        Tap(290, 480); // all three overlap here
        Tap(240, 480); // under and first
        Tap(200, 400); // only under
        Assert.Equal(["Later", "First", "Under"], hits);

        // a plain panel on top blocks the button below it; a text label does not
        var panel = top.GameObject.CreateChild("Panel");
        var pr = panel.AddComponent<UiRect>();
        pr.Anchor = Vector2.Zero;
        pr.Offset = new Vector2(200, 400);
        // A 40 x 40 panel centred on (200, 400), the point where only Under was hit before.
        pr.Size = new Vector2(40, 40);
        panel.AddComponent<Image>();
        var label = top.GameObject.CreateChild("Label");
        label.AddComponent<UiRect>().Stretch = true;
        label.AddComponent<Text>().Value = "over everything";
        hits.Clear();
        f.Frame();
        // This tap hits the panel, which has no listener, so nothing is recorded. The next one
        // passes through the stretched label and reaches Later.
        Tap(200, 400);
        Tap(290, 480);
        Assert.Equal(["Later"], hits);
    }

    /// <summary>
    /// A stick must leave alone a finger that the UI has taken. Ownership is settled where the
    /// touch begins and then follows its id, not its position.
    /// </summary>
    [Fact]
    public void Touches_that_begin_on_the_ui_are_consumed_for_the_sticks()
    {
        var f = new UiFixture();
        f.AddButton(f.AddCanvas("Hud").GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        f.Frame();
        // asked before this frame's routing (a stick reading the same touches)
        Assert.True(f.Ui.ClaimsTouch(Began(270, 480, 3)));
        // At (100, 800) there is no element, so this finger stays free for a stick.
        Assert.False(f.Ui.ClaimsTouch(Began(100, 800, 4)));

        f.Frame(Began(270, 480, 3), Began(100, 800, 4));
        Assert.True(f.Ui.IsTouchConsumed(3));
        Assert.False(f.Ui.IsTouchConsumed(4));
        // dragging off the button keeps it consumed; a stick touch sliding over the button stays the stick's
        f.Frame(Moved(100, 700, 3), Moved(270, 480, 4));
        Assert.True(f.Ui.ClaimsTouch(Moved(100, 700, 3)));
        Assert.False(f.Ui.ClaimsTouch(Moved(270, 480, 4)));
        // The end gives the id up within the same frame, even though the finger was lifted away
        // from the button.
        f.Frame(Ended(100, 700, 3), Ended(270, 480, 4));
        Assert.False(f.Ui.IsTouchConsumed(3));
    }

    /// <summary>
    /// Names match without regard to case, and an unknown name gives Key.None instead of an
    /// exception. Digits need care: a plain Enum.TryParse reads "1" and "999" as numeric enum
    /// values, whereas here "1" must mean the digit key and "999" no key.
    /// </summary>
    [Theory]
    [InlineData("Q", Key.Q)]
    [InlineData("q", Key.Q)]
    [InlineData("1", Key.Num1)]
    [InlineData("Space", Key.Space)]
    [InlineData("Esc", Key.Escape)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("F1", Key.F1)]
    [InlineData("Bogus", Key.None)]
    [InlineData("999", Key.None)]
    public void Shortcut_names_parse_to_keys(string name, Key key) => Assert.Equal(key, UiSystem.ParseKeyName(name));

    /// <summary>
    /// One key press goes to one button, even when several share the shortcut. Among those sharing
    /// it, the button on the highest canvas that is interactable gets the click.
    /// </summary>
    [Fact]
    public void Shortcut_key_clicks_the_topmost_interactable_button_once()
    {
        var f = new UiFixture();
        var back1 = f.AddButton(f.AddCanvas("Menu", 0).GameObject, "Back1", new Vector2(50, 50), new Vector2(60, 60));
        var back2 = f.AddButton(f.AddCanvas("Popup", 3).GameObject, "Back2", new Vector2(50, 50), new Vector2(60, 60));
        back1.Shortcut = back2.Shortcut = "Escape";
        var fire = f.AddButton(f.AddCanvas("Hud").GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        fire.Shortcut = "q";
        var hits = new List<string>();
        foreach (var b in new[] { back1, back2, fire }) { b.AddListener(() => hits.Add(b.Name)); }
        f.Frame();
        // Keys are set between BeginFrame and Engine.Frame by hand, because the fixture's Frame
        // takes only touches.
        f.Input.BeginFrame();
        f.Input.KeysPressed.Add(Key.Escape);
        f.Input.KeysPressed.Add(Key.Q);
        f.Engine.Frame(1f / 60f);
        Assert.Equal(["Back2", "Fire"], hits);
        // A key press shows on the button as a touch does: it is in the Pressed state in the frame
        // of the key.
        Assert.Equal(ButtonState.Pressed, fire.State);

        // A disabled button does not hold on to its shortcut, so Escape falls through to Back1. A
        // finger is treated differently, since a disabled button still blocks it. Q has no other
        // taker and does nothing.
        back2.Interactable = false;
        fire.Interactable = false;
        hits.Clear();
        f.Input.BeginFrame();
        f.Input.KeysPressed.Add(Key.Escape);
        f.Input.KeysPressed.Add(Key.Q);
        f.Engine.Frame(1f / 60f);
        Assert.Equal(["Back1"], hits);
    }

    /// <summary>
    /// Modal works downwards only: canvases with a lower sort order get no shortcuts, those above
    /// it still do. With the ad at 10, Menu (0) and Hud (1) are cut off and Toast (20) is not.
    /// </summary>
    [Fact]
    public void A_modal_canvas_keeps_shortcuts_from_the_buttons_under_it_until_it_closes()
    {
        var f = new UiFixture();
        var home = f.AddButton(f.AddCanvas("Menu", 0).GameObject, "Home", new Vector2(50, 50), new Vector2(60, 60));
        home.Shortcut = "Escape";
        var fire = f.AddButton(f.AddCanvas("Hud", 1).GameObject, "Fire", new Vector2(270, 480), new Vector2(100, 100));
        fire.Shortcut = "q";
        var ad = f.AddCanvas("Ad", 10);
        ad.Modal = true;
        // the ad's own close key is not there yet (as before its delay): Esc goes nowhere
        var close = f.AddButton(ad.GameObject, "Close", new Vector2(490, 50), new Vector2(56, 56));
        close.GameObject.SetActive(false);
        close.Shortcut = "Escape";
        var toast = f.AddButton(f.AddCanvas("Toast", 20).GameObject, "Toast", new Vector2(270, 900), new Vector2(200, 60));
        toast.Shortcut = "t";
        var hits = new List<string>();
        foreach (var b in new[] { home, fire, close, toast }) { b.AddListener(() => hits.Add(b.Name)); }
        f.Frame();

        void Keys(params Key[] keys)
        {
            f.Input.BeginFrame();
            foreach (var k in keys) { f.Input.KeysPressed.Add(k); }
            f.Engine.Frame(1f / 60f);
        }
        Keys(Key.Escape, Key.Q, Key.T);
        Assert.Equal(["Toast"], hits);

        close.GameObject.SetActive(true);
        hits.Clear();
        // Close now takes Escape itself, and Q still cannot reach Fire.
        Keys(Key.Escape, Key.Q);
        Assert.Equal(["Close"], hits);

        ad.GameObject.SetActive(false);
        hits.Clear();
        Keys(Key.Escape, Key.Q);
        // The clicks come in canvas order from the top, not in the order of the keys: Fire on Hud
        // (1) is before Home on Menu (0), although Escape was added before Q.
        Assert.Equal(["Fire", "Home"], hits);
    }

    [Fact]
    public void Interactable_slider_follows_the_drag_and_bars_ignore_it()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Settings");
        var go = canvas.GameObject.CreateChild("Volume");
        var r = go.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        // With anchor and pivot at zero the bar spans x 100..300 and y 100..120, so the value is
        // (x - 100) / 200 of the maximum.
        r.Pivot = Vector2.Zero;
        r.Offset = new Vector2(100, 100);
        r.Size = new Vector2(200, 20);
        var s = go.AddComponent<Slider>();
        s.MaxValue = 10;
        s.Interactable = true;
        f.Frame();
        // (150 - 100) / 200 × 10 = 2.5, set by the press itself without any drag.
        f.Frame(Began(150, 110));
        Assert.Equal(2.5f, s.Value, 3);
        // The finger is now far below the bar, but the drag goes on and only x counts: 150 / 200 ×
        // 10 = 7.5.
        f.Frame(Moved(250, 300));
        Assert.Equal(7.5f, s.Value, 3);
        // Past the right end the value stops at MaxValue.
        f.Frame(Moved(900, 300));
        Assert.Equal(10f, s.Value, 3);
        f.Frame(Ended(900, 300));

        s.Interactable = false;
        // The same press that gave 2.5 before must now leave the value at 10.
        f.Frame(Began(150, 110));
        f.Frame(Ended(150, 110));
        Assert.Equal(10f, s.Value, 3);
    }

    /// <summary>
    /// Two things make the strip give way: a modal canvas, or a window cover whose image catches
    /// presses. Half of the second is not enough, as the last two rows show: one covers the window
    /// but lets presses through, the other catches presses but fills only the reference space.
    /// </summary>
    [Theory]
    // what comes up on the screen beneath the strip, and whether the strip gives way to it
    [InlineData("a window-covering dim that catches presses", true)]
    [InlineData("a modal canvas", true)]
    [InlineData("a window-covering dim that lets presses through", false)]
    [InlineData("a backdrop filling the reference space", false)]
    public void A_canvas_that_gives_way_takes_no_press_key_or_focus_while_a_card_beneath_it_dims_the_window(string cover, bool givesWay)
    {
        var f = new UiFixture();
        // a menu with its own full backdrop and a button, a strip over it that gives way, and a toast over both that does not
        var menu = f.AddCanvas("Menu", 0);
        var backdrop = menu.GameObject.CreateChild("Backdrop");
        backdrop.AddComponent<UiRect>().Stretch = true;
        backdrop.AddComponent<Image>();
        var hub = f.AddButton(menu.GameObject, "Hub", new Vector2(270, 600), new Vector2(200, 80));
        menu.GameObject.AddComponent<FocusOrder>();
        var strip = f.AddCanvas("Strip", 900);
        // Strip and Toast share sort order 900 and differ in this flag, so Toast shows that the
        // card does not silence everything above it.
        strip.GivesWay = true;
        strip.GameObject.AddComponent<FocusOrder>();
        var play = f.AddButton(strip.GameObject, "Play", new Vector2(270, 40), new Vector2(200, 60));
        play.Shortcut = "p";
        var toast = f.AddButton(f.AddCanvas("Toast", 900).GameObject, "Toast", new Vector2(270, 900), new Vector2(200, 60));
        // Sort order 35 puts the card above the menu and below the strip; what gives way does so
        // to something beneath it.
        var card = f.AddCanvas("Card", 35);
        var dim = card.GameObject.CreateChild("Dim");
        var image = dim.AddComponent<Image>();
        switch (cover)
        {
            case "a window-covering dim that catches presses": dim.AddComponent<UiRect>().CoverWindow = true; break;
            // The image lets presses through here, so Modal alone has to make the strip give way.
            case "a modal canvas": dim.AddComponent<UiRect>().Stretch = true; image.RaycastTarget = false; card.Modal = true; break;
            case "a window-covering dim that lets presses through": dim.AddComponent<UiRect>().CoverWindow = true; image.RaycastTarget = false; break;
            default: dim.AddComponent<UiRect>().Stretch = true; break;
        }
        card.GameObject.SetActive(false);
        var hits = new List<string>();
        foreach (var b in new[] { hub, play, toast }) { b.AddListener(() => hits.Add(b.Name)); }
        f.Frame();

        void Tap(float x, float y)
        {
            f.Frame(Began(x, y));
            f.Frame(Ended(x, y));
        }
        void Keys(params Key[] keys)
        {
            f.Input.BeginFrame();
            foreach (var k in keys) { f.Input.KeysPressed.Add(k); }
            f.Engine.Frame(1f / 60f);
        }
        // Copied to an array because LINQ cannot search a span.
        bool StripLaidOut() => f.Ui.Nodes.ToArray().Any(n => n.Canvas == strip);

        // nothing up: the strip is drawn and answers a tap and its key
        Tap(270, 40);
        Keys(Key.P);
        Assert.Equal(["Play", "Play"], hits);
        Assert.True(StripLaidOut());

        card.GameObject.SetActive(true);
        // One frame without input lets the card take effect before the taps and keys.
        f.Frame();
        hits.Clear();
        Tap(270, 40);
        Keys(Key.P);
        // Tab moves the focus while the card is up; Play must not end up as its target if the
        // strip has given way.
        Keys(Key.Tab);
        Tap(270, 900);
        if (givesWay)
        {
            // not drawn; the tap lands on the card, the key and the focus pass it by, the toast still answers
            Assert.False(StripLaidOut());
            // Neither the tap at (270, 40) nor P reached Play, so Toast stands alone.
            Assert.Equal(["Toast"], hits);
            Assert.NotEqual(play, f.Ui.FocusTarget);
        }
        else
        {
            Assert.True(StripLaidOut());
            Assert.Equal(["Play", "Play", "Toast"], hits);
        }

        // the card goes: the strip is back and answers again
        card.GameObject.SetActive(false);
        f.Frame();
        hits.Clear();
        Assert.True(StripLaidOut());
        // The same tap and key as at the start must give the same two clicks, so giving way leaves
        // nothing behind on the strip.
        Tap(270, 40);
        Keys(Key.P);
        Assert.Equal(["Play", "Play"], hits);
    }
}
