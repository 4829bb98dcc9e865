/*
 * Lays out a canvas with a title, a tooltip panel, icons that open it, a highlighted button and
 * three ad buttons. ProcessObjects.Ensure runs first, since the ad buttons and the closing
 * ShowBanner call go through the static AdsManager.adsManager. The stat buttons and the ultimate
 * icon share one ToolTip component, so they write to the same panel. Clicks on the ad buttons
 * reach AdsManager, which loads and shows the ads.
 */
using System.Numerics;
using Ironclash.Menus;
using Ironclash.Services;

namespace Ironclash.Scenes;

/// <summary>
/// DEVELOPER screen "widgets_demo" (not part of the game's navigation): the menu widgets and the three
/// ad formats on one page, to try them by hand and to take their screenshots.
/// </summary>
public static class WidgetsDemoScene
{
    public const string Name = "widgets_demo";
    public const int BuildIndex = 98;

    public static void Build(Scene scene)
    {
        ProcessObjects.Ensure(scene.Engine);
        var canvas = SceneUi.ScreenCanvas(scene, "Canvas").GameObject;
        SceneUi.Fill(canvas, "Background", new Color(34, 40, 52));
        SceneUi.Label(canvas, "Title", "WIDGETS", new Vector2(0.5f, 0f), new Vector2(500f, 60f), 40f, new Vector2(0f, 110f));
        SceneUi.Label(canvas, "Note", "Developer screen: widgets and house ads", new Vector2(0.5f, 0f), new Vector2(480f, 30f), 18f, new Vector2(0f, 160f))
            .Color = new Color(160, 170, 186);

        // tooltip panel, shown by the stat icons and the ultimate icon
        var panel = SceneUi.Panel(canvas, "TooltipPanel", new Vector2(0.5f, 0f), new Vector2(460f, 92f), new Vector2(0f, 300f), new Color(12, 14, 20, 225));
        panel.Outline = 2f;
        panel.OutlineColor = SceneUi.Accent.WithAlpha(0.7f);
        // Without this the panel could take pointer input meant for whatever lies beneath it.
        panel.RaycastTarget = false;
        var tipText = SceneUi.Label(panel.GameObject, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(420f, 80f), 22f);
        panel.GameObject.SetActive(false);
        // The component sits on the canvas, which stays active while the panel itself is switched
        // off.
        var tip = canvas.AddComponent<ToolTip>();
        tip.tooltip = tipText;
        tip.tooltipcanvas = panel.GameObject;

        string[] stats = ["HPImage", "DMGImage", "AccuracyImage", "CritCImage", "SpeedImage"];
        string[] captions = ["HP", "DMG", "ACC", "CRIT", "SPD"];
        for (int i = 0; i < stats.Length; i++)
        {
            // Each pass needs its own copy for the click handler. A handler reading stats[i] would
            // see the loop's final i, which is 5, and index past the end.
            string name = stats[i];
            // The 94 step leaves a gap of 10 between buttons 84 wide; the five x offsets are -188,
            // -94, 0, 94 and 188, so the row is centred.
            var b = SceneUi.Button(canvas, name, captions[i], new Vector2(0.5f, 0f), new Vector2(84f, 64f), new Vector2(-188f + i * 94f, 210f));
            b.AddListener(() => tip.ShowToolTip(name));
        }

        var ultimate = SceneUi.Panel(canvas, "UltimateIcon", new Vector2(0.5f, 0f), new Vector2(96f, 96f), new Vector2(0f, 440f));
        ultimate.Shape = ImageShape.Circle;
        ultimate.Outline = 3f;
        ultimate.OutlineColor = new Color(255, 255, 255, 180);
        var ub = ultimate.GameObject.AddComponent<Button>();
        ub.TargetGraphic = ultimate;
        SceneUi.Label(ultimate.GameObject, "Label", "ULT", new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), 24f);
        var us = ultimate.GameObject.AddComponent<UltimateShot>();
        us.tooltip = tip;

        var next = SceneUi.Button(canvas, "PlayButton", "PLAY", new Vector2(0.5f, 0f), new Vector2(300f, 80f), new Vector2(0f, 580f), SceneUi.Accent);
        next.GameObject.AddComponent<UIhighlight>();

        SceneUi.Button(canvas, "InterstitialButton", "INTERSTITIAL", new Vector2(0.5f, 1f), new Vector2(230f, 72f), new Vector2(-125f, -190f))
            .AddListener(() => AdsManager.adsManager.RequestAndLoadInterstitialAd());
        // The +4 in the caption is plain text, not built from AdsManager.RewardCoins, so the two
        // have to be changed together.
        var video = SceneUi.Button(canvas, "VideoButton", "VIDEO +4", new Vector2(0.5f, 1f), new Vector2(230f, 72f), new Vector2(125f, -190f));
        video.GameObject.AddComponent<ShowRewarded>().button = video;
        SceneUi.Button(canvas, "BannerButton", "BANNER ON/OFF", new Vector2(0.5f, 1f), new Vector2(300f, 64f), new Vector2(0f, -100f))
            .AddListener(() =>
            {
                var ads = AdsManager.adsManager;
                // The pattern is false for a missing view as well as a hidden one, so both cases
                // go to ShowBanner, which requests a banner if there is none to show.
                if (ads.bannerView is { IsVisible: true }) { ads.HideBanner(); } else { ads.ShowBanner(); }
            });

        var touch = scene.CreateObject("TouchInput").AddComponent<TouchInput>();
        touch.circleTemplate = TouchInput.RippleTemplate();
        AdsManager.adsManager.ShowBanner();
    }
}
