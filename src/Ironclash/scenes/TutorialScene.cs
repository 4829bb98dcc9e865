using System.Numerics;
using Ironclash.Battle;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>
/// The tutorial arena: the field, the camera rig, both tanks' spawn points, the stick, and the prompt
/// card at the top of the screen with the step counter, the instruction and the NEXT button.
/// </summary>
public static class TutorialScene
{
    public const string NextButtonName = "NextTutorialButton";
    public const string CardName = "TutorialCard";
    public const string AbilitiesName = "TutorialAbilities";
    private const float CardTop = 16f;
    private const float CardHeight = 236f;
    private const float WideMargin = 16f;

    /// <summary>The prompt card's lower edge, in pixels of the 960-high portrait layout.</summary>
    public const float CardBottom = CardTop + CardHeight;

    public static TutorialManager Build(Scene scene)
    {
        var layout = Arenas.Tutorial;
        ProcessObjects.Ensure(scene.Engine);
        ArenaBuilder.Build(scene, layout);
        var rig = BattleScene.CameraRig(scene, layout);
        // the prompt card covers the top of the screen and no shot buttons stand at the bottom, so the
        // frame keeps both tanks below the card instead of above the buttons
        var cam = rig.GameObject.GetComponentInChildren<Camera>(includeInactive: true)!;
        cam.BottomReserve = 0f;
        // the tutorial's prompts are laid out for its portrait view: it stays as it is
        rig.turnsInWideWindow = false;
        cam.TopReserve = (CardBottom + 12f) / BattleHud.PortraitHeight;

        var managerObject = scene.CreateObject("TutorialManager");
        managerObject.SetActive(false);
        var tutorial = managerObject.AddComponent<TutorialManager>();
        tutorial.m_StartDelay = layout.StartDelay;
        tutorial.m_EndDelay = 1f;
        tutorial.m_CameraControl = rig;
        tutorial.m_TankTemplate = TankTemplates.Classic;

        tutorial.m_Tanks = BattleScene.RosterSlots(scene, layout);
        // the player's tank is marked as in a battle: the ring, the pointer and, for the first seconds, YOU
        var markers = managerObject.AddComponent<PlayerMarkers>();
        markers.slots = tutorial.m_Tanks;
        markers.accent = SceneUi.Accent;
        markers.tagSeconds = layout.StartDelay + 6f;

        var top = SceneUi.ScreenCanvas(scene, "TopMenuCanvas", sortOrder: 1).GameObject;
        var controls = SceneUi.ScreenCanvas(scene, "ControlsCanvas", sortOrder: 2).GameObject;
        var bindings = new ControlBindings(scene.Engine.Store);
        FloatingJoystick.CreateSinglePlayer(controls).Binding = bindings.SinglePlayer();
        tutorial.joystick2 = FloatingJoystick.Create(controls, "Floating Joystick2", FloatingJoystick.RightHalf, bindings.Duel(2)).GameObject;

        // the prompt sits at the top, where the view of both tanks starts; the lower screen is the stick's
        var card = SceneUi.Panel(top, CardName, new Vector2(0.5f, 0f), new Vector2(510f, CardHeight), new Vector2(0f, CardTop), new Color(18, 22, 30, 225)).GameObject;
        // wide: the card and the abilities stand in a column at the right, and the view keeps clear of it
        SceneUi.Wide(card, new Vector2(1f, 0f), new Vector2(510f, CardHeight), new Vector2(-WideMargin, CardTop));
        var reserve = top.AddComponent<HudReserve>();
        reserve.camera = cam;
        reserve.controls = top.GetComponent<Canvas>()!;
        reserve.tallTop = cam.TopReserve;
        reserve.wideRight = 510f + 2f * WideMargin;
        var step = SceneUi.Label(card, "StepText", "", new Vector2(0f, 0f), new Vector2(240f, 34f), 22f, new Vector2(20f, 12f), TextAlign.Left);
        step.Color = SceneUi.Accent;
        tutorial.m_MessageText = SceneUi.Label(card, "MessageText", "", new Vector2(0.5f, 0f), new Vector2(480f, 116f), 25f, new Vector2(0f, 44f));
        SceneUi.Localized(SceneUi.Label(card, "NextHint", "", new Vector2(0f, 1f), new Vector2(270f, 56f), 20f, new Vector2(20f, -14f), TextAlign.Left),
            "_tutorial_nexthint", "Ready? Press NEXT for the next step.").Color = MenuUi.Muted;
        var next = SceneUi.Button(card, NextButtonName, "NEXT", new Vector2(1f, 1f), new Vector2(180f, 62f), new Vector2(-16f, -14f), SceneUi.Accent, "_tutorial_next");
        next.Shortcut = "Enter";
        // the card sits over a battle whose d-pad drives and whose face buttons fire, so a pad takes NEXT on a
        // shoulder rather than through the menus' focus
        next.GamepadShortcut = GamepadButtons.RightShoulder;
        tutorial.nextTutorial = next.GameObject;

        var abilities = Abilities(top, bindings);
        var stepCard = card.AddComponent<TutorialStepCard>();
        stepCard.stepLabel = step;
        stepCard.abilities = abilities;
        stepCard.card = card;
        stepCard.Follow(tutorial);

        // Esc pauses here as in a battle, and the card's QUIT TO MENU is the way out before the last step
        PauseCard.Build(scene, null, landscape: false);

        managerObject.SetActive(true);
        return tutorial;
    }

    /// <summary>A picture of the four special-shot buttons as a battle shows them, for the abilities step.</summary>
    private static GameObject Abilities(GameObject canvas, ControlBindings bindings)
    {
        var panel = SceneUi.Panel(canvas, AbilitiesName, new Vector2(0.5f, 0f), new Vector2(510f, 170f), new Vector2(0f, 264f), new Color(18, 22, 30, 210)).GameObject;
        SceneUi.Wide(panel, new Vector2(1f, 0f), new Vector2(510f, 170f), new Vector2(-WideMargin, 264f));
        (string icon, string key, string caption, Color colour, ControlAction action)[] shots =
        [
            ("precise", "_tutorial_precise", "PRECISE", new Color(120, 200, 255), ControlAction.Precise),
            ("rapid", "_tutorial_rapid", "RAPID", new Color(255, 200, 60), ControlAction.Rapid),
            ("burst", "_tutorial_burst", "BURST", new Color(255, 130, 60), ControlAction.Burst),
            ("ultimate", "_tutorial_ultimate", "ULTIMATE", new Color(200, 120, 255), ControlAction.Ultimate),
        ];
        for (int i = 0; i < shots.Length; i++)
        {
            // a little left of centre, so the last keycap stays on the panel
            float x = -198f + i * 124f;
            var circle = SceneUi.Node(panel, "Shot" + i, new Vector2(0.5f, 0f), new Vector2(80f, 80f), new Vector2(x, 18f)).AddComponent<Image>();
            circle.Shape = ImageShape.Circle;
            circle.Color = new Color(24, 28, 36, 230);
            circle.Icon = shots[i].icon;
            circle.IconColor = shots[i].colour;
            circle.Outline = 3f;
            circle.OutlineColor = shots[i].colour.WithAlpha(0.8f);
            SceneUi.Localized(SceneUi.Label(panel, "Caption" + i, "", new Vector2(0.5f, 0f), new Vector2(120f, 40f), 18f, new Vector2(x, 106f)), shots[i].key, shots[i].caption);
            // the key that presses it, as the player has it bound, on a keycap beside the circle's top
            var cap = SceneUi.Panel(panel, "Key" + i, new Vector2(0.5f, 0f), new Vector2(38f, 24f), new Vector2(x + 62f, 18f), new Color(40, 46, 58, 240));
            cap.Roundness = 0.4f;
            var keyName = bindings.KeyOf(1, shots[i].action).ToString();
            SceneUi.Label(cap.GameObject, "Label", keyName == "Space" ? "Spc" : keyName, new Vector2(0.5f, 0.5f), new Vector2(38f, 24f), 14f).Color = new Color(226, 230, 238);
        }
        panel.SetActive(false);
        return panel;
    }
}
