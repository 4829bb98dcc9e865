using System.Numerics;
using Ironclash.Scenes;
using Ironclash.Services.HouseAds;

namespace Ironclash.Scenes.Ads;

/// <summary>
/// A banner strip across the top of the screen. It loads one card; <see cref="Loaded"/> or
/// <see cref="LoadFailed"/> is raised on the main thread. Shown and hidden without a new load.
/// </summary>
public sealed class HouseBannerView
{
    public const int SortOrder = 900;
    /// <summary>Height of the strip in reference pixels of a 540×960 screen.</summary>
    public const float Height = 76f;
    public const float Width = 540f;

    private readonly Engine _engine;
    private GameObject? _root;
    private bool _visible = true;

    public HouseBannerView(Engine engine, string adUnitId)
    {
        _engine = engine;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public HouseAd? Ad { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>True when the strip is loaded and not hidden; a card or panel dimming the window beneath it still keeps it off screen.</summary>
    public bool IsVisible => _root is { ActiveSelf: true };
    /// <summary>The network's description of the served card.</summary>
    public string ResponseInfo => Ad is null ? "" : "house ad " + Ad.Id;

    public event Action<HouseBannerView>? Loaded;
    public event Action<HouseAdError>? LoadFailed;

    /// <summary>Loads a card; one that promises a mode of <paramref name="shutModes"/> is passed over.</summary>
    public void LoadAd(IReadOnlySet<string>? shutModes = null)
    {
        HouseAdNetwork.For(_engine).Load(HouseAdFormat.Banner, (ad, error) =>
        {
            // a view destroyed while its load was under way reports nothing
            if (IsDestroyed) { return; }
            if (ad is null) { LoadFailed?.Invoke(error ?? new HouseAdError("No fill")); return; }
            Ad = ad;
            Build(ad);
            Loaded?.Invoke(this);
        }, shutModes);
    }

    public void Show()
    {
        _visible = true;
        _root?.SetActive(true);
    }

    public void Hide()
    {
        _visible = false;
        _root?.SetActive(false);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _root?.Destroy();
        _root = null;
    }

    // the banner lives with the process-wide objects: whichever hub is alive when it is pressed dispatches
    private static void SceneSelectManagerPress(string button) => Menus.SceneSelectManager.Alive?.SelectScene(button);

    private void Build(HouseAd ad)
    {
        var canvas = SceneUi.ScreenCanvas(_engine.Scenes.Persistent, "BannerCanvas", sortOrder: SortOrder);
        // drawn over every menu, but a question or a panel dimming the window beneath it (the tutorial offer, QUIT?,
        // the settings) takes it away until it goes: its button must not answer past the player's choice
        canvas.GivesWay = true;
        _root = canvas.GameObject;
        var strip = SceneUi.Panel(_root, "Banner", new Vector2(0.5f, 0f), new Vector2(Width, Height), Vector2.Zero, new Color(16, 19, 27, 245));
        // a wide screen has it at the top right, beside the menus' title bar
        SceneUi.Wide(strip.GameObject, new Vector2(1f, 0f), new Vector2(Width, Height));
        strip.Roundness = 0f;
        strip.Shape = ImageShape.Rect;
        var edge = SceneUi.Panel(strip.GameObject, "AccentEdge", new Vector2(0.5f, 1f), new Vector2(540f, 3f), Vector2.Zero, ad.Accent);
        edge.Shape = ImageShape.Rect;
        edge.RaycastTarget = false;
        HouseAdArt.Glow(strip.GameObject, new Vector2(0f, 0.5f), new Vector2(38f, 0f), 28f, ad.Accent);
        HouseAdArt.Tank(strip.GameObject, "Tank", ad.Tank, 54f, new Vector2(0f, 0.5f), new Vector2(38f, 0f));
        var title = SceneUi.Label(strip.GameObject, "Title", ad.Title, new Vector2(0f, 0f), new Vector2(280f, 28f), 21f, new Vector2(86f, 8f), TextAlign.Left);
        SceneUi.Localized(title, ad.TextKey("title"), ad.Title);
        title.Color = ad.Accent;
        title.GameObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        var line = SceneUi.Label(strip.GameObject, "Line", ad.Line, new Vector2(0f, 0f), new Vector2(284f, 34f), 13f, new Vector2(86f, 36f), TextAlign.Left);
        SceneUi.Localized(line, ad.TextKey("line"), ad.Line);
        line.Color = HouseAdArt.Muted;
        line.GameObject.GetComponent<UiRect>()!.Pivot = Vector2.Zero;
        // the action takes the player there through the hub, as the menus' own buttons do; a card without a button has no pill;
        // wide enough for the longest caption on one line, clear of the rounded ends ("TO THE GARAGE", "JETZT SPIELEN", "НАЧАТЬ ДУЭЛЬ")
        var action = ad.Button.Length > 0
            ? HouseAdArt.Pill(strip.GameObject, "Action", ad.Action, new Vector2(1f, 0.5f), new Vector2(140f, 38f), new Vector2(-80f, 6f), ad.Accent, 14f,
                key: ad.TextKey("action"), press: () => SceneSelectManagerPress(ad.Button)).GameObject
            : HouseAdArt.Caption(strip.GameObject, "Action", ad.Action, new Vector2(1f, 0.5f), new Vector2(140f, 38f), new Vector2(-80f, 6f), ad.Accent, 14f, ad.TextKey("action")).GameObject;
        action.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        HouseAdArt.AdBadge(strip.GameObject, new Vector2(1f, 0f), new Vector2(-4f, 4f));
        _root.SetActive(_visible);
    }
}
