/*
 * Builds a full-screen house ad in code, then drives it frame by frame. Build lays the card out
 * for portrait and, through SceneUi.Wide, for landscape, keeps the parts that change in the
 * component's fields and shows the canvas last. From then on Update advances one clock that scales
 * the card in, drains the countdown and finally swaps it for the close button. The screen does not
 * hide its own canvas: the close button and the action pill call the callback given to Build, and
 * the rest is the caller's.
 */
using System.Globalization;
using System.Numerics;
using Ironclash.Scenes;
using Ironclash.Services.HouseAds;

namespace Ironclash.Scenes.Ads;

/// <summary>The full-screen house card: pops in, counts down its close delay, then offers the close button.</summary>
public sealed class InterstitialScreen : Component
{
    public const int SortOrder = 1000;
    public const float CloseDelaySeconds = 3f;
    public const string CloseButtonName = "AdCloseButton";
    private const float PopSeconds = 0.22f;

    /// <summary>
    /// Starts as a no-op so the button lambdas have something to call until Build stores the
    /// caller's callback.
    /// </summary>
    private Action _close = () => { };
    private UiRect? _card;
    private Image? _ring;
    private Text? _count;
    private GameObject? _countdown;
    private GameObject? _closeButton;
    private float _elapsed;

    public float Elapsed => _elapsed;
    /// <summary>
    /// Turns true in the first Update at or after CloseDelaySeconds.
    /// </summary>
    public bool CanClose => _closeButton is { ActiveSelf: true };

    public static InterstitialScreen Build(Engine engine, HouseAd ad, Action close)
    {
        // wide: the picture on the left, the words and the button in a column on the right
        var (canvas, c) = HouseAdArt.FullScreenCard(engine, "InterstitialCanvas", SortOrder, ad.Accent, new Vector2(470f, 720f), new Vector2(880f, 460f));
        // Landscape anchors: the card's top right and bottom right. With a pivot at half width, an
        // x offset of -225 centres a text 225 left of the right edge, so the 420 wide title spans
        // x 445 to 865 of the 880 wide card, clear of the band that ends at 440.
        var column = new Vector2(1f, 0f);
        var columnFoot = new Vector2(1f, 1f);

        var band = SceneUi.Panel(c, "Band", new Vector2(0.5f, 0f), new Vector2(470f, 330f), Vector2.Zero, ad.Accent.Shade(0.45f));
        band.Roundness = 0.12f;
        band.RaycastTarget = false;
        SceneUi.Wide(band.GameObject, new Vector2(0f, 0.5f), new Vector2(420f, 420f), new Vector2(20f, 0f));
        HouseAdArt.Glow(band.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), 150f, ad.Accent);
        HouseAdArt.Tank(band.GameObject, "Tank", ad.Tank, 220f, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f));
        HouseAdArt.AdBadge(c, new Vector2(0f, 0f), new Vector2(24f, 20f));

        // room for a title of two lines and a line of three above the button
        var title = SceneUi.Label(c, "Title", ad.Title, new Vector2(0.5f, 0f), new Vector2(430f, 92f), 40f, new Vector2(0f, 338f));
        SceneUi.Localized(title, ad.TextKey("title"), ad.Title);
        title.Color = ad.Accent;
        SceneUi.Wide(title, column, new Vector2(420f, 92f), new Vector2(-225f, 40f), new Vector2(0.5f, 0f));
        var line = SceneUi.Label(c, "Line", ad.Line, new Vector2(0.5f, 0f), new Vector2(400f, 106f), 24f, new Vector2(0f, 440f));
        SceneUi.Localized(line, ad.TextKey("line"), ad.Line);
        line.Color = HouseAdArt.Ink;
        SceneUi.Wide(line, column, new Vector2(400f, 106f), new Vector2(-225f, 150f), new Vector2(0.5f, 0f));
        // over a menu the action closes the ad and takes the player there through the hub; over a battle's result
        // (a win perhaps not saved yet) leaving from the ad would skip the card, so there it is words, not a button
        var screen = canvas.AddComponent<InterstitialScreen>();
        var hub = Menus.SceneSelectManager.Alive;
        int under = engine.Scenes.ActiveScene?.BuildIndex ?? -1;
        bool leads = ad.Button.Length > 0 && hub is not null && under is >= Menus.SceneUnloader.HomeIndex and <= Menus.SceneUnloader.LastMenuIndex;
        // The pill's lambda reads screen._close when pressed, so the component must exist by now
        // although its callback is assigned further down. It closes the ad before asking the hub
        // for the scene; hub! holds because leads already required a hub.
        GameObject action = leads
            ? HouseAdArt.Pill(c, "Action", ad.Action, new Vector2(0.5f, 1f), new Vector2(300f, 72f), new Vector2(0f, -92f), ad.Accent, 26f,
                () => { screen._close(); hub!.SelectScene(ad.Button); }, key: ad.TextKey("action")).GameObject
            : HouseAdArt.Caption(c, "Action", ad.Action, new Vector2(0.5f, 1f), new Vector2(300f, 72f), new Vector2(0f, -92f), ad.Accent, 26f, ad.TextKey("action")).GameObject;
        SceneUi.Wide(action, columnFoot, new Vector2(300f, 72f), new Vector2(-225f, -80f), new Vector2(0.5f, 1f));
        var foot = SceneUi.Label(c, "Foot", "IRONCLASH", new Vector2(0.5f, 1f), new Vector2(300f, 30f), 16f, new Vector2(0f, -30f));
        foot.Color = HouseAdArt.Muted;
        SceneUi.Wide(foot, columnFoot, new Vector2(300f, 30f), new Vector2(-225f, -26f), new Vector2(0.5f, 1f));

        screen._close = close;
        screen._card = c.GetComponent<UiRect>();
        var corner = new Vector2(1f, 0f);
        var cornerOffset = new Vector2(-48f, 48f);
        // Countdown and close button hang on the canvas, not the card, so the pop does not scale
        // them. They share corner, offset, size and centre pivot, so one replaces the other in
        // place.
        var countdown = SceneUi.Node(canvas, "CloseCountdown", corner, new Vector2(56f, 56f), cornerOffset, new Vector2(0.5f, 0.5f));
        var back = countdown.AddComponent<Image>();
        back.Shape = ImageShape.Circle;
        back.Color = new Color(0, 0, 0, 150);
        var ringGo = SceneUi.Node(countdown, "Ring", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f));
        screen._ring = ringGo.AddComponent<Image>();
        screen._ring.Shape = ImageShape.Circle;
        screen._ring.Color = new Color(255, 255, 255, 70);
        screen._ring.Fill = ImageFill.Radial;
        screen._count = SceneUi.Label(countdown, "Seconds", "3", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), 26f);
        screen._countdown = countdown;

        var closeImg = SceneUi.Panel(canvas, CloseButtonName, corner, new Vector2(56f, 56f), cornerOffset, new Color(0, 0, 0, 170));
        closeImg.Shape = ImageShape.Circle;
        closeImg.Outline = 2f;
        closeImg.OutlineColor = new Color(255, 255, 255, 120);
        closeImg.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var button = closeImg.GameObject.AddComponent<Button>();
        button.TargetGraphic = closeImg;
        button.Shortcut = "Escape";
        SceneUi.Label(closeImg.GameObject, "Label", "×", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), 36f, new Vector2(0f, -2f));
        button.AddListener(() => screen._close());
        closeImg.GameObject.SetActive(false);
        screen._closeButton = closeImg.GameObject;

        // Shown only once the fields are wired; FullScreenCard returned the canvas hidden.
        canvas.SetActive(true);
        return screen;
    }

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_card is not null) { _card.Scale = PopScale(_elapsed / PopSeconds); }
        if (_elapsed < CloseDelaySeconds)
        {
            // At 0.5 s there are 2.5 s left: the ring is 83% full and the count, rounded up, reads
            // 3. It reads 1 through the last second and never 0.
            float left = CloseDelaySeconds - _elapsed;
            if (_ring is not null) { _ring.FillAmount = left / CloseDelaySeconds; }
            if (_count is not null) { _count.Value = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture); }
            return;
        }
        if (_countdown is { ActiveSelf: true }) { _countdown.SetActive(false); }
        if (_closeButton is { ActiveSelf: false }) { _closeButton.SetActive(true); }
    }

    /// <summary>0.9 → a slight overshoot → 1, the usual pop of a card that appears.</summary>
    public static float PopScale(float t)
    {
        // The clamp holds the scale at 1 after the pop, since Update keeps passing a growing time.
        t = Math.Clamp(t, 0f, 1f);
        float back = 1.70158f;
        float u = t - 1f;
        // u runs from -1 to 0. t = 0 gives 0.9, t = 0.5 about 1.009, the peak near t = 0.58 about
        // 1.01, and t = 1 exactly 1.
        return 0.9f + 0.1f * (1f + (back + 1f) * u * u * u + back * u * u);
    }
}
