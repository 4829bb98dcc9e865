using System.Numerics;
using Ironclash.Battle;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>The battle's pause card over a dimmed, frozen battle, and the key hooks of the result cards.</summary>
public static class PauseCard
{
    public const int SortOrder = 20;
    private static readonly Color Dim = new(8, 10, 16, 170);
    // far larger than any window the reference space is letterboxed into, so the dim and its press
    // catching reach every edge of a wide or tall window
    private const float DimReach = 8f;

    /// <summary>The card and its pause; <paramref name="gm"/> is null in the tutorial, which has no result cards.</summary>
    public static BattlePause Build(Scene scene, GameManager? gm, bool landscape)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "PauseCanvas", landscape, SortOrder);
        canvas.Modal = true;
        var root = canvas.GameObject;
        MenuFocus.Add(root, MenuFocus.PauseFirst);
        var centre = new Vector2(0.5f, 0.5f);
        var dim = SceneUi.Node(root, "PauseDim", centre, new Vector2(canvas.ReferenceWidth, canvas.ReferenceHeight) * DimReach);
        var dimImage = dim.AddComponent<Image>();
        dimImage.Shape = ImageShape.Rect;
        dimImage.Color = Dim;

        var card = SceneUi.Panel(root, "PauseCard", centre, new Vector2(400f, 330f), color: new Color(20, 24, 32, 235)).GameObject;
        SceneUi.Localized(SceneUi.Label(card, "Title", "PAUSED", new Vector2(0.5f, 0f), new Vector2(360f, 70f), 48f, new Vector2(0f, 22f)), "_pause_title", "PAUSED");
        var resume = SceneUi.Button(card, "Resume", "RESUME", new Vector2(0.5f, 0f), new Vector2(300f, 68f), new Vector2(0f, 112f), SceneUi.Accent, key: "_pause_resume");
        var quit = SceneUi.Button(card, "QuitToMenu", "QUIT TO MENU", new Vector2(0.5f, 0f), new Vector2(300f, 68f), new Vector2(0f, 194f), key: "_pause_quit");
        var hint = SceneUi.Label(card, "Hint", "", new Vector2(0.5f, 1f), new Vector2(360f, 30f), 20f, new Vector2(0f, -18f));
        hint.Color = new Color(170, 178, 192);
        SceneUi.Localized(hint, "_pause_hint", "Esc or Start: resume");

        var pause = scene.CreateObject("BattlePause").AddComponent<BattlePause>();
        pause.m_GameManager = gm;
        pause.m_PauseCard = root;
        pause.m_MenuSceneIndex = SceneUnloader.HomeIndex;
        resume.AddListener(pause.Resume);
        // home like every other way home: the hub orients, shows the banner and reports the screen view
        pause.goHome = () =>
        {
            if (SceneSelectManager.Alive is not { } hub) { return false; }
            hub.SelectScene(MenuButtons.Home);
            return true;
        };
        quit.AddListener(pause.QuitToMenu);
        root.SetActive(false);

        if (gm is not null)
        {
            gm.youwon.AddComponent<ResultCardKeys>().announcement = gm.adsTime;
            gm.youlost.AddComponent<ResultCardKeys>().announcement = gm.adsTime;
        }
        return pause;
    }
}
