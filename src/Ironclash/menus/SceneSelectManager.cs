using System.Globalization;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Menus;

/// <summary>
/// The hub: turns a pressed menu button, known by its object name, into banner, orientation, profile
/// writes, a scene load and a screen view, in that order. Also runs the map screen's pre-ad check and
/// reacts to finished scene loads. One hub lives with the process-wide objects.
/// </summary>
public sealed class SceneSelectManager : Component
{
    public const string TooManyHubs = "TOO MANY Talk Managers";
    public const string AdsOverlayName = "AdsTimeBackground";
    /// <summary>Settings key of the human/bot choice, cleared by the next-battle button.</summary>
    public const string HumanBotSettingKey = GameSettings.HumanBotKey;
    /// <summary>Least time since the last interstitial before the map screen asks for another.</summary>
    public const int PreAdSeconds = Pacing.MapPreAdSeconds;
    private const float PreAdAnnounceSeconds = 1f;

    private static SceneSelectManager? s_instance;

    /// <summary>Copy of the interstitial stamp taken by the last pre-ad check.</summary>
    public string check = "0";
    /// <summary>The overlay found by the last pre-ad check; null when the scene has none.</summary>
    public GameObject? adsTime;

    private bool _subscribed;

    public static SceneSelectManager instance
    {
        get => s_instance ?? throw new InvalidOperationException("no scene select hub is alive");
        set => s_instance = value;
    }

    /// <summary>The live hub, or null when none is alive (a screen built on its own, in a test).</summary>
    public static SceneSelectManager? Alive => s_instance is { IsDestroyed: false } hub ? hub : null;

    /// <summary>The live hub or null, without the error of <see cref="instance"/> (the process statics' snapshot).</summary>
    internal static SceneSelectManager? Current
    {
        get => s_instance;
        set => s_instance = value;
    }

    protected override void Awake()
    {
        if (s_instance is { IsDestroyed: false } other && other != this) { Log.Error(TooManyHubs); }
        instance = this;
    }

    protected override void OnEnable()
    {
        if (_subscribed) { return; }
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) { Engine.Scenes.SceneLoaded -= OnSceneLoaded; }
        _subscribed = false;
    }

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    /// <summary>Dispatches a menu button by its object name; any other name does nothing.</summary>
    public void SelectScene(string buttonName)
    {
        // the offer of the tutorial answers the press before anything else happens, random draws included
        if (buttonName == MenuButtons.Map && OfferTutorial()) { return; }
        // a fresh arena variant on every call, drawn whether it is used or not
        int n = Random.Range(1, 4);
        switch (buttonName)
        {
            case MenuButtons.Map:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                Profile.HumanBot = 0;
                Load(SceneCatalog.MapSelect);
                View(ScreenViews.Map);
                StartTask(PreAd());
                break;
            case MenuButtons.Offline:
            case MenuButtons.Rematch:
                HideBanner();
                Orient(ScreenOrientation.LandscapeLeft);
                Profile.mode = ModeNames.Offline;
                Profile.HumanBot = 1;
                Load(SceneCatalog.Duel);
                View(ScreenViews.SplitScreen);
                break;
            case MenuButtons.Tutorial:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                Profile.HumanBot = 1;
                Profile.mode = ModeNames.Offline;
                Load(SceneCatalog.Tutorial);
                View(ScreenViews.Tutorial);
                break;
            case MenuButtons.Green:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                Profile.mode = ModeNames.ForestLevel;
                Profile.HumanBot = 0;
                Load(SceneCatalog.ForestArena(n));
                View(ScreenViews.Green);
                break;
            case MenuButtons.Desert:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                Profile.mode = ModeNames.DesertLevel;
                Profile.HumanBot = 0;
                Load(SceneCatalog.DesertArena(n));
                View(ScreenViews.Desert);
                break;
            case MenuButtons.Raid:
                // the raid keeps whatever orientation the screen had
                HideBanner();
                Profile.mode = ModeNames.Raid;
                Profile.HumanBot = 0;
                Load(SceneCatalog.RaidArena);
                View(ScreenViews.Raid);
                break;
            case MenuButtons.Tanks:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                Load(SceneCatalog.TankSelect);
                View(ScreenViews.TankSelect);
                break;
            case MenuButtons.Factory:
                ShowBanner();
                Orient(ScreenOrientation.Portrait);
                Profile.HumanBot = 0;
                Load(SceneCatalog.Upgrades);
                View(ScreenViews.Factory);
                break;
            case MenuButtons.Next:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                NextBattle(n);
                break;
            case MenuButtons.Retry:
                HideBanner();
                Orient(ScreenOrientation.Portrait);
                Profile.HumanBot = 0;
                RetryBattle();
                break;
            case MenuButtons.FreeCoinsHint:
            case MenuButtons.Home:
                PanelOnArrival = buttonName == MenuButtons.FreeCoinsHint ? MenuButtons.Coins : null;
                Orient(ScreenOrientation.Portrait);
                Profile.HumanBot = 0;
                Load(SceneCatalog.Home);
                View(ScreenViews.Home);
                ShowBanner();
                break;
        }
    }

    /// <summary>The home screen's offer of the tutorial, shown on the first BATTLE press of a player who never finished it.</summary>
    public const string TutorialOfferName = "TutorialOffer";
    /// <summary>Store key set once the tutorial has been offered; the offer is a choice, made once.</summary>
    public const string TutorialOfferedKey = "tutorial-offered";

    // the first BATTLE press of a profile that has never finished the tutorial opens the offer instead
    private bool OfferTutorial()
    {
        var store = Engine.Store;
        if (store.GetInt(Battle.TutorialManager.TutorialKey, 0) == 1 || store.GetInt(TutorialOfferedKey, 0) == 1) { return false; }
        if (FindInActiveScene(TutorialOfferName) is not { } offer) { return false; }
        store.SetInt(TutorialOfferedKey, 1);
        store.Flush();
        offer.SetActive(true);
        return true;
    }

    /// <summary>The home screen's panel button (<see cref="MenuButtons.Coins"/>) the next home screen opens as it arrives; null for none.</summary>
    public string? PanelOnArrival { get; private set; }

    /// <summary>Hands the home screen the panel to open once, then forgets it.</summary>
    public string? TakePanelOnArrival()
    {
        string? panel = PanelOnArrival;
        PanelOnArrival = null;
        return panel;
    }

    /// <summary>The campaign arena just played, loaded again with its mode; from anywhere else, back to the map screen.</summary>
    private void RetryBattle()
    {
        string active = Engine.Scenes.ActiveScene?.Name ?? "";
        if (active.Contains(SceneCatalog.ForestPrefix, StringComparison.Ordinal))
        {
            Profile.mode = ModeNames.ForestLevel;
            Load(active);
            View(ScreenViews.Green);
        }
        else if (active.Contains(SceneCatalog.DesertPrefix, StringComparison.Ordinal))
        {
            Profile.mode = ModeNames.DesertLevel;
            Load(active);
            View(ScreenViews.Desert);
        }
        else
        {
            Load(SceneCatalog.MapSelect);
            View(ScreenViews.Map);
        }
    }

    /// <summary>Another arena of the map just played; from anywhere else, back to the map screen.</summary>
    private void NextBattle(int n)
    {
        Engine.Store.SetInt(HumanBotSettingKey, 0);
        string active = Engine.Scenes.ActiveScene?.Name ?? "";
        if (active.Contains(SceneCatalog.ForestPrefix, StringComparison.Ordinal))
        {
            Profile.mode = ModeNames.ForestLevel;
            Load(SceneCatalog.ForestArena(n));
            View(ScreenViews.Green);
        }
        else if (active.Contains(SceneCatalog.DesertPrefix, StringComparison.Ordinal))
        {
            Profile.mode = ModeNames.DesertLevel;
            Load(SceneCatalog.DesertArena(n));
            View(ScreenViews.Desert);
        }
        else
        {
            // the pre-ad check runs from the scene-loaded reaction this time
            Orient(ScreenOrientation.Portrait);
            Profile.HumanBot = 0;
            Load(SceneCatalog.MapSelect);
            View(ScreenViews.Map);
        }
    }

    /// <summary>
    /// The map screen's interstitial check: after at least <see cref="PreAdSeconds"/> since the last one,
    /// and only where the announcement overlay exists, announce it for a second and request one;
    /// otherwise show the banner.
    /// </summary>
    public IEnumerator<Wait> PreAd()
    {
        adsTime = FindInActiveScene(AdsOverlayName);
        check = Profile.interstitial;
        if (SecondsSince(check) >= PreAdSeconds && adsTime is not null)
        {
            HideBanner();
            adsTime.SetActive(true);
            yield return Wait.Seconds(PreAdAnnounceSeconds);
            AdsManager.adsManager.RequestAndLoadInterstitialAd();
            Profile.interstitial = Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            ShowBanner();
        }
    }

    /// <summary>Whole seconds from a tick stamp to now, truncated; a stamp that is no number counts as long ago.</summary>
    public long SecondsSince(string stamp) => Pacing.SecondsSince(stamp, Engine.Clock.GetUtcNow().UtcTicks);

    public void OnSceneLoaded(Scene scene)
    {
        if (IsDestroyed) { return; }
        if (scene.Name is SceneCatalog.Upgrades or SceneCatalog.TankSelect or SceneCatalog.Home) { ShowBanner(); }
        else if (scene.Name == SceneCatalog.MapSelect) { StartTask(PreAd()); }
    }

    private GameObject? FindInActiveScene(string name)
    {
        var scene = Engine.Scenes.ActiveScene;
        if (scene is null) { return null; }
        // the overlay waits hidden, so inactive objects count too
        foreach (var go in scene.AllObjects()) { if (go.Name == name && !go.IsDestroyed) { return go; } }
        return null;
    }

    private void Orient(ScreenOrientation o) => Engine.TryService<Screen>()?.SetOrientation(o);

    private void Load(string scene) => Engine.Scenes.LoadScene(scene);

    private static void View(string screen) => GoogleAnalytics.googleAnalytics.SendScreenView(screen);

    private static void HideBanner() => AdsManager.adsManager.HideBanner();

    private static void ShowBanner() => AdsManager.adsManager.ShowBanner();
}
