using Ironclash.Account;
using Ironclash.Battle;
using Ironclash.Desktop.Backend;
using Ironclash.Desktop.Embedded;
using Ironclash.Desktop;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes.Ads;
using Ironclash.Scenes;
using Ironclash.Services.HouseAds;
using Ironclash.Services;
using Ironclash.Tests.Menus;

namespace Ironclash.Tests.Scenes;

/// <summary>
/// Every screen and overlay of the game, built as the game builds it, in each language and at a portrait
/// and two landscape window sizes: every label's letters, measured with the game's own font at the size
/// the game draws them, fit their box and the panel they are on, and no label or button lies over another
/// (<see cref="TextFit"/>).
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private static readonly Lazy<GameFont> Font = new(() => GameFont.ForMeasuring());

    public static readonly TheoryData<string, int, int> Cases = new()
    {
        { "en", 540, 960 }, { "de", 540, 960 }, { "ru", 540, 960 },
        { "en", 1280, 720 }, { "de", 1280, 720 }, { "ru", 1280, 720 },
        { "en", 1920, 1080 }, { "de", 1920, 1080 }, { "ru", 1920, 1080 },
        // the smallest landscape window
        { "en", 960, 540 }, { "de", 960, 540 }, { "ru", 960, 540 },
    };

    private readonly List<string> _faults = [];
    private readonly List<string> _seen = [];
    private MenuWorld _w = null!;
    private int _width, _height;
    private string _locale = "";

    public void Dispose() => _w?.Dispose();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_label_fits_its_box_and_none_lies_over_another(string locale, int width, int height)
    {
        (_locale, _width, _height) = (locale, width, height);
        Menus();
        HomePanels();
        Notices();
        Toasts();
        Ads();
        Battles();
        Tutorial();
        // every screen was looked at
        string[] expected = ["loader", "home", "quit question", "tutorial offer", "quests", "free coins", "settings", "controls", "controls remapped", "controls waiting", "controls player 2", "register", "login", "reset", "verify", "verify resend answered", "account", "map", "map later", "tanks", "factory", "factory offer", "notices", "toast _push_missed_title", "screenshot toast", "interstitial raid", "rewarded raid", "rewarded raid paid", "banner desert", "forest round", "forest hud", "forest pause", "forest won", "forest won announced", "forest lost", "forest lost announced", "desert hud", "desert won", "desert won announced", "raid hud", "raid over", "raid over announced", "duel hud", "duel won", "duel won announced", "tutorial 1", "tutorial 4"];
        Assert.Empty(expected.Except(_seen));
        Assert.True(_faults.Count == 0, $"{_faults.Count} faults in {locale} at {width}x{height}:\n" + string.Join("\n", _faults.Distinct()));
    }

    /// <summary>A new world in the case's language whose window is the case's size, as the desktop host sets it every frame.</summary>
    private MenuWorld World()
    {
        _w?.Dispose();
        _w = new MenuWorld();
        var loc = _w.Engine.Service<Localization>();
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == _locale);
        // the ad network loads at once, so a banner is up in the frames of a test
        _w.Engine.Store.SetString(HouseAdSettings.DelayKey, "0");
        return _w;
    }

    private void Run(float seconds)
    {
        var screen = _w.Engine.Service<Screen>();
        for (int i = 0; i < (int)MathF.Round(seconds / MenuWorld.Dt); i++)
        {
            (screen.Width, screen.Height) = (_width, _height);
            _w.Frame();
        }
    }

    private void Open(string scene)
    {
        _w.Engine.Service<Screen>().Width = _width;
        _w.Engine.Service<Screen>().Height = _height;
        _w.Engine.Scenes.LoadNow(scene);
        Run(0.5f);
    }

    /// <summary>Lays the frame out at the case's size and records what does not fit.</summary>
    private void Check(string where, string? overlay = null)
    {
        var screen = _w.Engine.Service<Screen>();
        (screen.Width, screen.Height) = (_width, _height);
        var ui = _w.Engine.Service<UiSystem>();
        ui.Layout(_w.Engine, _width, _height);
        _faults.AddRange(TextFit.Faults(ui, Font.Value, where, overlay));
        _seen.Add(where);
    }

    private void Click(string button)
    {
        Assert.True(_w.ButtonOf(button).Click(), button);
        Run(0.5f);
    }

    private void Menus()
    {
        World();
        // the loader's first frame, before it moves on to the home screen
        (_w.Engine.Service<Screen>().Width, _w.Engine.Service<Screen>().Height) = (_width, _height);
        _w.Engine.Scenes.LoadNow(SceneCatalog.Loader);
        _w.Frame();
        Assert.Equal(SceneCatalog.Loader, _w.Active.Name);
        Check("loader");
        Open(SceneCatalog.Home);
        Check("home");
        Open(SceneCatalog.MapSelect);
        Check("map");
        // later: the desert open, the raid resting after one
        _w.Profile.forestLevel = 10;
        _w.Profile.raid = 0;
        _w.Engine.Store.SetString(Ironclash.Rewards.QuestAvailability.RaidCooldownKey, _w.Clock.GetUtcNow().UtcTicks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Open(SceneCatalog.MapSelect);
        // the raid's line says when it opens again
        Assert.NotEqual(_w.Engine.Service<Localization>().Lookup("Texts", "_map_raid_info"), _w.Find("RaidText").GetComponent<Text>()!.Value);
        Check("map later");
        Open(SceneCatalog.TankSelect);
        Check("tanks");
        Open(SceneCatalog.Upgrades);
        Check("factory");
        // the offer of a part, with its level step in the title
        Click("barrel");
        Check("factory offer");
    }

    private void HomePanels()
    {
        // the question the back key asks on the bare home screen, and the tutorial offered on a new player's first BATTLE
        World();
        Open(SceneCatalog.Home);
        _w.Engine.FindComponent<ExitGame>()!.confirm!.SetActive(true);
        Run(0.1f);
        Check("quit question");
        World();
        Open(SceneCatalog.Home);
        Click(MenuButtons.Map);
        Assert.Equal(SceneCatalog.Home, _w.Active.Name);
        Assert.True(_w.Find(SceneSelectManager.TutorialOfferName).ActiveInHierarchy);
        Check("tutorial offer");

        World();
        Open(SceneCatalog.Home);
        Click(MenuButtons.Quests);
        Check("quests");
        Click(RewardsPanels.BackButton);
        Click(MenuButtons.Coins);
        Check("free coins");
        Click(RewardsPanels.BackButton);
        Click(SettingsScreen.OpenButtonName);
        Check("settings");
        Click(SettingsScreen.ControlsButtonName);
        Check("controls");
        // the names of the keys and pad buttons a player may bind, the longest words of the page
        Click(ControlsScreen.BackButtonName);
        var bindings = new ControlBindings(_w.Engine.Store);
        Key[] keys = [Key.Backspace, Key.Tab, Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl];
        int[] pads = [GamepadButtons.LeftShoulder, GamepadButtons.RightShoulder, GamepadButtons.LeftTrigger, GamepadButtons.RightTrigger, GamepadButtons.LeftStick, GamepadButtons.RightStick];
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Null(bindings.BindKey(1, ControlBindings.AllActions[i], keys[i]));
            Assert.Null(bindings.BindPad(1, ControlBindings.AllActions[i], pads[i]));
        }
        Click(SettingsScreen.OpenButtonName);
        Click(SettingsScreen.ControlsButtonName);
        Check("controls remapped");
        // waiting for a key: the longest line under the rows
        Click("Key" + ControlAction.Ultimate);
        Check("controls waiting");
        Click("PlayerTab2");
        Check("controls player 2");

        World();
        Open(SceneCatalog.Home);
        var account = _w.Engine.FindComponent<AccountScreens>()!;
        account.Open();
        Run(0.5f);
        Check("register");
        account.ShowLogin();
        Run(0.5f);
        Check("login");
        account.ShowReset();
        Run(0.5f);
        Check("reset");
        account.Close();
        // registered, not confirmed yet: the panel that waits for the mailed link, with a long address
        _w.Profile.email = "a.rather.long.player.name@example.org";
        Run(0.5f);
        Check("verify");
        // what a resend is answered with, in the mail's status line: the longest of its lines, with the longest number
        var resend = _w.Engine.FindComponent<ResendLink>()!;
        var loc = _w.Engine.Service<Localization>();
        var longest = new[] { ResendLink.SentKey, ResendLink.LaterKey, ResendLink.NoAnswerKey, ResendLink.GoneKey }.Select(k => loc.Lookup("Texts", k))
            .Append(resend.WaitText(TimeSpan.FromSeconds(59))).Append(resend.WaitText(TimeSpan.FromMinutes(59)))
            .MaxBy(t => Font.Value.Measure(t, 18f).X)!;
        resend.links!.Tell(longest, ok: false);
        Run(0.1f);
        Check("verify resend answered");
        _w.Profile.valid = 1;
        account.Open();
        Run(0.5f);
        Check("account");
    }

    private void Notices()
    {
        World();
        var notices = PlayerNotices.For(_w.Engine);
        // the longest pair a start can give: a folder that cannot be written and a server save from a newer game
        notices.Add(GameApp.ReadOnlyNotice, GameApp.ReadOnlyNoticeKey);
        notices.Add(GameServerConnection.NewerNotice, GameServerConnection.NewerNoticeKey);
        Open(SceneCatalog.Home);
        NoticeBanner.Show(_w.Engine);
        Run(0.2f);
        Check("notices");
    }

    /// <summary>The in-game card of every notification the game sends, and of the one that gathers those missed while away.</summary>
    private void Toasts()
    {
        World();
        Open(SceneCatalog.Home);
        var loc = _w.Engine.Service<Localization>();
        var toast = NotificationToast.Ensure(_w.Engine);
        string Tr(string key, params object?[] args) => loc.Lookup("Texts", key, args);
        var shown = loc.Keys(_locale, "Texts").Where(k => k.StartsWith("_push_", StringComparison.Ordinal) && k.EndsWith("_title", StringComparison.Ordinal) && k != "_push_missed_title")
            .Select(k => (k, Tr(k), Tr(loc.HasKey(_locale, "Texts", k.Replace("_title", "_desc")) ? k.Replace("_title", "_desc") : "_push_desc_1"))).ToList();
        Assert.NotEmpty(shown);
        // the count whose plural form is longest in German and Russian, and more missed titles than the card has lines for
        shown.Add(("_push_missed_title", Tr("_push_missed_title", 12), string.Join("\n", shown.Take(5).Select(s => s.Item2))));
        foreach (var (key, title, text) in shown)
        {
            toast.TryShow(new LocalNotification { Title = title, Text = text, Channel = "fit" }, null);
            Run(0.1f);
            Check("toast " + key, NotificationToast.ObjectName);
            // a click dismisses it
            Assert.True(toast.GameObject.Transform.FindDeep("Card")!.GameObject.GetComponent<Button>()!.Click());
            Run(0.1f);
        }
        // the answer to F12, the longer of its two lines with a number of several digits
        var shot = Ironclash.Tools.ScreenshotToast.Ensure(_w.Engine);
        shot.Saved(1234, ok: false);
        Run(0.1f);
        Check("screenshot toast", Ironclash.Tools.ScreenshotToast.ObjectName);
        shot.Saved(1234, ok: true);
        Run(0.1f);
        Check("screenshot toast saved", Ironclash.Tools.ScreenshotToast.ObjectName);
    }

    private void Ads()
    {
        World();
        Open(SceneCatalog.Home);
        foreach (var ad in HouseAdCatalogue.Read(HouseAdCatalogue.DefaultPath))
        {
            if (ad.Serves(HouseAdFormat.Interstitial))
            {
                var screen = InterstitialScreen.Build(_w.Engine, ad, () => { });
                Run(InterstitialScreen.CloseDelaySeconds + 0.5f);
                Check("interstitial " + ad.Id);
                screen.GameObject.Destroy();
                Run(0.1f);
            }
            if (ad.Serves(HouseAdFormat.Rewarded))
            {
                var screen = RewardedScreen.Build(_w.Engine, ad, () => { }, () => { });
                Run(1f);
                Check("rewarded " + ad.Id);
                Run(RewardedScreen.VideoSeconds);
                Check("rewarded " + ad.Id + " paid");
                screen.GameObject.Destroy();
                Run(0.1f);
            }
        }
        // the banner takes the catalogue's cards in turn; the screen's own banner steps aside for them
        foreach (var root in _w.Engine.Scenes.Persistent.RootObjects.Where(r => r.Name == "BannerCanvas").ToList()) { root.SetActive(false); }
        var ids = new HashSet<string>();
        for (int i = 0; i < 12 && ids.Count < 6; i++)
        {
            var banner = new HouseBannerView(_w.Engine, "fit");
            banner.Show();
            banner.LoadAd();
            for (int f = 0; f < 600 && banner.Ad is null; f++)
            {
                Run(MenuWorld.Dt);
                if (banner.Ad is null) { Thread.Sleep(1); }
            }
            Assert.NotNull(banner.Ad);
            Run(0.1f);
            if (ids.Add(banner.Ad.Id)) { Check("banner " + banner.Ad.Id); }
            banner.Destroy();
        }
    }

    private void Battles()
    {
        Battle("forest", ModeNames.ForestLevel, SceneCatalog.ForestArena(1), pause: true);
        Battle("desert", ModeNames.DesertLevel, SceneCatalog.DesertArena(1), pause: false);
        Battle("raid", ModeNames.Raid, SceneCatalog.RaidArena, pause: false);
        Battle("duel", ModeNames.Offline, SceneCatalog.Duel, pause: false);
    }

    private void Battle(string name, string mode, string scene, bool pause)
    {
        foreach (var (win, announced) in new[] { (true, false), (false, false), (true, true), (false, true) })
        {
            if (!win && mode is not ModeNames.ForestLevel) { continue; }
            bool first = win && !announced;
            World();
            _w.Profile.mode = mode;
            _w.Profile.HumanBot = mode == ModeNames.Offline ? 1 : 0;
            _w.Profile.forestLevel = 5;
            _w.Profile.desertLevel = 5;
            Open(scene);
            var game = _w.Engine.FindComponent<GameManager>()!;
            if (first) { Check(name + " round"); }
            Run(game.m_StartDelay);
            if (first) { Check(name + " hud"); }
            if (pause && first)
            {
                var p = _w.Engine.FindComponent<BattlePause>()!;
                p.Pause();
                Run(0.3f);
                Check(name + " pause");
                p.Resume();
                Run(0.3f);
            }
            if (win)
            {
                for (int i = 1; i < game.m_Tanks.Length; i++) { game.m_Tanks[i].m_Instance?.SetActive(false); }
            }
            else { game.m_Tanks[0].m_Instance!.SetActive(false); }
            string card = name + (mode == ModeNames.Raid ? " over" : win ? " won" : " lost");
            if (!announced)
            {
                Run(game.m_EndDelay + 1f);
                Check(card);
                // the duel's window turns landscape (960x540 from 540x960), so its card is looked at in landscape windows
                if (mode != ModeNames.Offline || _width > _height) { CardTextAtLeastPortraitSize(card, game); }
                continue;
            }
            // the last interstitial long ago: the card's first second carries the announcement of the next
            _w.Profile.interstitial = "0";
            float waited = 0f;
            for (; waited < game.m_EndDelay + 3f && !game.adsTime.ActiveInHierarchy; waited += MenuWorld.Dt) { Run(MenuWorld.Dt); }
            Assert.True(game.adsTime.ActiveInHierarchy, $"{card}: no ad announcement in {waited:0.0} s");
            Run(0.2f);
            Check(card + " announced");
        }
    }

    /// <summary>
    /// The result card's letters are drawn at least at their size in the 540x960 window (one window pixel
    /// per reference pixel there): a landscape window fits the portrait card to its height, never smaller.
    /// </summary>
    private void CardTextAtLeastPortraitSize(string card, GameManager game)
    {
        var ui = _w.Engine.Service<UiSystem>();
        ui.Layout(_w.Engine, _width, _height);
        var shown = game.youwon.ActiveInHierarchy ? game.youwon : game.youlost;
        Assert.True(shown.ActiveInHierarchy, $"{card}: no card up");
        int labels = 0;
        foreach (var n in ui.Nodes)
        {
            if (n.GameObject.GetComponent<Text>() is not { IsActiveAndEnabled: true, Value.Length: > 0 } || !IsUnder(n.GameObject, shown)) { continue; }
            labels++;
            if (n.Scale < 1f - 1e-3f) { _faults.Add($"{card}: {n.GameObject.Name} is drawn at {n.Scale:0.000} of its 540x960 size"); }
        }
        Assert.True(labels >= 3, $"{card}: {labels} labels on the card");
    }

    private static bool IsUnder(GameObject inner, GameObject outer)
    {
        for (var t = inner.Transform; t is not null; t = t.Parent) { if (t.GameObject == outer) { return true; } }
        return false;
    }

    private void Tutorial()
    {
        World();
        _w.Profile.mode = ModeNames.Offline;
        _w.Profile.HumanBot = 1;
        Open(SceneCatalog.Tutorial);
        var tutorial = _w.Engine.FindComponent<TutorialManager>()!;
        Run(tutorial.m_StartDelay);
        for (int step = 1; step <= TutorialManager.LeaveStep && _w.Active.Name == SceneCatalog.Tutorial; step++)
        {
            Check("tutorial " + step);
            Run(TutorialManager.ButtonDelaySeconds + 0.2f);
            if (!_w.ButtonOf(TutorialScene.NextButtonName).Click()) { break; }
            Run(tutorial.m_StartDelay + 0.2f);
        }
    }
}
