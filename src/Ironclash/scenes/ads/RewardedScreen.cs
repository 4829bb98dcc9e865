/*
 * Builds a full-screen rewarded ad and plays its "video", which is no file but a tank and a shell
 * moved by formulas of the elapsed time. Build creates the widgets for both orientations, stores
 * the ones that change in fields and shows the canvas last. Update then advances the clock, the
 * progress bar, the time text and the animation; when the time is up it latches _done, swaps the
 * caption, reveals the reward badge and calls the finished callback. The close button works from
 * the start and only calls the close callback, so closing early means that finished was not
 * called.
 */
using System.Globalization;
using System.Numerics;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services.HouseAds;
using Ironclash.Services;

namespace Ironclash.Scenes.Ads;

/// <summary>
/// The rewarded "video": a card whose tank patrols and fires while a progress bar runs for
/// <see cref="VideoSeconds"/>. At the end it reports the reward once and says so; closing earlier abandons it.
/// </summary>
public sealed class RewardedScreen : Component
{
    public const int SortOrder = 1000;
    /// <summary>
    /// Drives the bar, the time text and the moment of the reward. The time text has a fixed "0:"
    /// in front, which fits only while this stays below a minute.
    /// </summary>
    public const float VideoSeconds = 6f;
    public const string CloseButtonName = "AdCloseButton";
    private const float PopSeconds = 0.22f;
    public const string HeaderKey = "_rewarded_header";
    public const string WatchKey = "_rewarded_watch";
    public const string AmountKey = "_rewarded_amount";
    public const string EarnedKey = "_rewarded_earned";

    /// <summary>
    /// Both callbacks start as no-ops and are replaced in Build. _finished runs from Update at the
    /// end of the video, _close from the close button at whatever moment it is pressed.
    /// </summary>
    private Action _finished = () => { };
    private Action _close = () => { };
    private UiRect? _card;
    private UiRect? _tank;
    private UiRect? _shell;
    private Image? _shellImage;
    private Image? _bar;
    private Text? _timeLeft;
    private Text? _caption;
    private GameObject? _rewardBadge;
    private Image? _closeImage;
    private float _elapsed;
    /// <summary>
    /// Latch for the end of the video: set once, never reset, and what keeps Update from calling
    /// _finished again.
    /// </summary>
    private bool _done;

    public float Elapsed => _elapsed;
    public bool Finished => _done;

    public static RewardedScreen Build(Engine engine, HouseAd ad, Action finished, Action close)
    {
        // the amount the server grants for a video, which the caption and the badge promise
        int coins = GameServerApi.EconomyOf(engine).VideoCoins;
        // wide: the video on the left, the words, reward and progress in a column on the right
        var (canvas, c) = HouseAdArt.FullScreenCard(engine, "RewardedCanvas", SortOrder, ad.Accent, new Vector2(470f, 740f), new Vector2(880f, 480f));
        var column = new Vector2(1f, 0f);
        var columnFoot = new Vector2(1f, 1f);
        var pivotTop = new Vector2(0.5f, 0f);
        var pivotFoot = new Vector2(0.5f, 1f);

        // The header has no number in it, so SceneUi.Localized is enough; the texts that carry the
        // coin amount go through Localize below, which passes arguments.
        var header = SceneUi.Localized(SceneUi.Label(c, "Header", "", new Vector2(0.5f, 0f), new Vector2(400f, 34f), 20f, new Vector2(0f, 30f)), HeaderKey, "REWARDED VIDEO");
        header.Color = HouseAdArt.Muted;
        SceneUi.Wide(header, column, new Vector2(400f, 34f), new Vector2(-225f, 22f), pivotTop);
        HouseAdArt.AdBadge(c, new Vector2(0f, 0f), new Vector2(24f, 22f));

        // the "screen" the video plays on: a strip of ground the tank patrols
        var stage = SceneUi.Panel(c, "Stage", new Vector2(0.5f, 0f), new Vector2(430f, 330f), new Vector2(0f, 70f), ad.Accent.Shade(0.35f));
        stage.Roundness = 0.1f;
        stage.RaycastTarget = false;
        SceneUi.Wide(stage.GameObject, new Vector2(0f, 0.5f), new Vector2(430f, 330f), new Vector2(20f, 10f));
        for (int i = 0; i < 6; i++)
        {
            // Stripes start every 50 from y 30, so the sixth ends at 302, inside the 330 high
            // stage.
            var stripe = SceneUi.Panel(stage.GameObject, "Ground" + i, new Vector2(0.5f, 0f), new Vector2(430f, 22f), new Vector2(0f, 30f + i * 50f), ad.Accent.Shade(0.42f));
            stripe.Shape = ImageShape.Rect;
            stripe.RaycastTarget = false;
        }
        HouseAdArt.Glow(stage.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), 140f, ad.Accent);
        // Created before the tank so that the tank is drawn over it. Its position here is only a
        // start: Animate places it every frame.
        var shell = SceneUi.Node(stage.GameObject, "Shell", new Vector2(0.5f, 0.5f), new Vector2(14f, 14f));
        var shellImg = shell.AddComponent<Image>();
        shellImg.Shape = ImageShape.Circle;
        shellImg.Color = new Color(255, 236, 150);
        shellImg.RaycastTarget = false;
        var tank = HouseAdArt.Tank(stage.GameObject, "Tank", ad.Tank, 170f, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f));

        // room for a title of two lines and a line of three above the caption
        var title = SceneUi.Label(c, "Title", ad.Title, new Vector2(0.5f, 0f), new Vector2(430f, 84f), 36f, new Vector2(0f, 410f));
        SceneUi.Localized(title, ad.TextKey("title"), ad.Title);
        title.Color = ad.Accent;
        SceneUi.Wide(title, column, new Vector2(420f, 84f), new Vector2(-225f, 144f), pivotTop);
        var line = SceneUi.Label(c, "Line", ad.Line, new Vector2(0.5f, 0f), new Vector2(400f, 78f), 22f, new Vector2(0f, 498f));
        SceneUi.Localized(line, ad.TextKey("line"), ad.Line);
        line.Color = HouseAdArt.Ink;
        SceneUi.Wide(line, column, new Vector2(400f, 78f), new Vector2(-225f, 232f), pivotTop);

        var caption = SceneUi.Label(c, "Caption", "", new Vector2(0.5f, 1f), new Vector2(400f, 34f), 21f, new Vector2(0f, -120f));
        Localize(caption, WatchKey, English(WatchKey, coins), coins);
        caption.Color = HouseAdArt.Ink;
        SceneUi.Wide(caption, columnFoot, new Vector2(400f, 34f), new Vector2(-225f, -108f), pivotFoot);
        var track = SceneUi.Panel(c, "ProgressTrack", new Vector2(0.5f, 1f), new Vector2(390f, 18f), new Vector2(0f, -80f), new Color(255, 255, 255, 36));
        track.Roundness = 1f;
        track.RaycastTarget = false;
        SceneUi.Wide(track, columnFoot, new Vector2(390f, 18f), new Vector2(-225f, -76f), pivotFoot);
        // Same size as the track, so the fill alone shows progress: at 3 s of 6 the bar covers 195
        // of 390.
        var barGo = SceneUi.Node(track.GameObject, "Progress", new Vector2(0.5f, 0.5f), new Vector2(390f, 18f));
        var bar = barGo.AddComponent<Image>();
        bar.Shape = ImageShape.RoundedRect;
        bar.Roundness = 1f;
        bar.Color = SceneUi.Accent;
        bar.Fill = ImageFill.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        var timeLeft = SceneUi.Label(c, "TimeLeft", "0:06", new Vector2(0.5f, 1f), new Vector2(200f, 28f), 18f, new Vector2(0f, -46f));
        timeLeft.Color = HouseAdArt.Muted;
        SceneUi.Wide(timeLeft, columnFoot, new Vector2(200f, 28f), new Vector2(-225f, -40f), pivotFoot);

        var badge = SceneUi.Panel(c, "RewardBadge", new Vector2(0.5f, 0f), new Vector2(250f, 70f), new Vector2(0f, 326f), SceneUi.Accent);
        badge.Roundness = 1f;
        badge.RaycastTarget = false;
        SceneUi.Wide(badge, column, new Vector2(250f, 70f), new Vector2(-225f, 66f), pivotTop);
        // On the 250 wide badge the coin is centred at x 40 and ends at 62; the 168 wide amount is
        // centred at 157 and so begins at 73.
        var coin = SceneUi.Node(badge.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(44f, 44f), new Vector2(40f, 0f), new Vector2(0.5f, 0.5f));
        var coinImg = coin.AddComponent<Image>();
        coinImg.Shape = ImageShape.Circle;
        coinImg.Color = new Color(255, 214, 64);
        coinImg.Outline = 3f;
        coinImg.OutlineColor = new Color(170, 110, 20);
        // the amount starts clear of the coin ("+4 МОНЕТЫ" began where the coin ends)
        var plus = SceneUi.Label(badge.GameObject, "Amount", "", new Vector2(0.5f, 0.5f), new Vector2(168f, 60f), 26f, new Vector2(32f, 0f));
        Localize(plus, AmountKey, English(AmountKey, coins), coins);
        plus.Color = new Color(24, 22, 20);
        plus.Shadow = false;
        // Hidden until Update reaches the end of the video.
        badge.GameObject.SetActive(false);

        var screen = canvas.AddComponent<RewardedScreen>();
        screen._finished = finished;
        screen._close = close;
        screen._card = c.GetComponent<UiRect>();
        screen._tank = tank.GetComponent<UiRect>();
        screen._shell = shell.GetComponent<UiRect>();
        screen._shellImage = shellImg;
        screen._bar = bar;
        screen._timeLeft = timeLeft;
        screen._caption = caption;
        screen._rewardBadge = badge.GameObject;

        // A child of the canvas, not of the card, so the card's pop does not scale it. Unlike the
        // interstitial's button it is visible from the first frame; the end of the video only
        // recolours it.
        var closeImg = SceneUi.Panel(canvas, CloseButtonName, new Vector2(1f, 0f), new Vector2(56f, 56f), new Vector2(-48f, 48f), new Color(0, 0, 0, 170));
        closeImg.Shape = ImageShape.Circle;
        closeImg.Outline = 2f;
        closeImg.OutlineColor = new Color(255, 255, 255, 90);
        closeImg.GameObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var button = closeImg.GameObject.AddComponent<Button>();
        button.TargetGraphic = closeImg;
        button.Shortcut = "Escape";
        SceneUi.Label(closeImg.GameObject, "Label", "×", new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), 36f, new Vector2(0f, -2f));
        button.AddListener(() => screen._close());
        screen._closeImage = closeImg;

        canvas.SetActive(true);
        return screen;
    }

    protected override void Update()
    {
        // Unscaled time lets the video run on whatever the game's time scale is.
        _elapsed += Time.UnscaledDeltaTime;
        if (_card is not null) { _card.Scale = InterstitialScreen.PopScale(_elapsed / PopSeconds); }
        float progress = Math.Clamp(_elapsed / VideoSeconds, 0f, 1f);
        if (_bar is not null) { _bar.FillAmount = progress; }
        // After the end the time is pinned to 6 s, which freezes the scene: the tank stands near
        // the right end of its patrol with a fresh shell ahead of the gun. The card's pop above
        // still follows the real clock.
        Animate(_done ? VideoSeconds : _elapsed);
        if (_done) { return; }
        // Rounds up, so 0.5 s in shows 0:06 and 5.2 s in shows 0:01. Math.Min keeps a late frame
        // from giving a negative number.
        int left = (int)MathF.Ceiling(VideoSeconds - Math.Min(_elapsed, VideoSeconds));
        if (_timeLeft is not null) { _timeLeft.Value = "0:" + left.ToString("00", CultureInfo.InvariantCulture); }
        if (progress < 1f) { return; }
        // Set before the callback at the end of this method, so code run by _finished already sees
        // Finished as true, and a later frame returns before reaching it.
        _done = true;
        if (_timeLeft is not null) { _timeLeft.Value = "0:00"; }
        if (_caption is not null) { Localize(_caption, EarnedKey, English(EarnedKey)); }
        _rewardBadge?.SetActive(true);
        if (_closeImage is not null) { _closeImage.Color = SceneUi.Accent.WithAlpha(0.95f); }
        _finished();
    }

    // what a label shows where the tables lack its key
    private static string English(string key, int coins = 0) => key switch
    {
        WatchKey => string.Create(CultureInfo.InvariantCulture, $"Watch to the end for {coins} coins"),
        AmountKey => string.Create(CultureInfo.InvariantCulture, $"+{coins} COINS"),
        _ => "Reward earned! Close to collect.",
    };

    /// <summary>
    /// Writes the English text at once, then hands the key and its arguments to the label's
    /// LocalizedText. An existing component is reused, so when the caption changes from WatchKey to
    /// EarnedKey the label keeps a single one, with both its key and its fallback replaced.
    /// </summary>
    private static void Localize(Text label, string key, string english, params object?[] args)
    {
        label.Value = english;
        var localized = label.GameObject.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        localized.Fallback = english;
        localized.Set(key, args);
    }

    // the tank patrols left and right and fires a shell up the stage every second
    private void Animate(float t)
    {
        // The sideways swing reaches 120 either way and takes about 4.8 s (2π / 1.3); the faster
        // sine adds a jolt of 6 up and down around the resting height of 40.
        if (_tank is not null) { _tank.Offset = new Vector2(120f * MathF.Sin(t * 1.3f), 40f + 6f * MathF.Sin(t * 7f)); }
        if (_shell is null || _shellImage is null || _tank is null) { return; }
        // phase runs from 0 to 1 within each second. The shell starts 120 above the tank's centre,
        // just ahead of the muzzle, and climbs another 160. Its x is the tank's current x, so it
        // moves sideways with the tank during flight.
        float phase = t % 1f;
        _shell.Offset = new Vector2(_tank.Offset.X, _tank.Offset.Y - 120f - phase * 160f);
        // Opaque up to phase 0.8, then fading without a jump: the factor 5 gives 1 at 0.8, 0.5 at
        // 0.9 and nearly 0 just before the next shot, which hides the leap back to the gun.
        _shellImage.Color = _shellImage.Color.WithAlpha(phase < 0.8f ? 1f : (1f - phase) * 5f);
    }
}
