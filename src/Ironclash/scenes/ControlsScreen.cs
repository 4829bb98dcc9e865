using System.Numerics;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>The controls page of the settings overlay: a player tab, one row per action with its key and gamepad button, the status line and reset.</summary>
public static class ControlsScreen
{
    public const string PageName = "ControlsPage";
    public const string BackButtonName = "ControlsBackButton";
    public const string ResetButtonName = "ControlsResetButton";
    private const float RowTop = 160f;
    private const float RowStep = 54f;

    /// <summary>Builds the page hidden under <paramref name="panel"/>; the caller wires its BACK button.</summary>
    public static ControlsPage Build(GameObject panel)
    {
        var page = SceneUi.Panel(panel, PageName, new Vector2(0.5f, 0f), SettingsScreen.CardSize, new Vector2(0f, SettingsScreen.CardTop), new Color(30, 36, 48, 255)).GameObject;
        page.SetActive(false);
        SceneUi.Localized(SceneUi.Label(page, "Title", "", new Vector2(0.5f, 0f), new Vector2(460f, 50f), 34f, new Vector2(0f, 10f)), "_controls_title", "CONTROLS");

        var tabs = SceneUi.Node(page, "PlayerTabs", new Vector2(0.5f, 0f), new Vector2(480f, 52f), new Vector2(0f, 66f));
        var player = tabs.AddComponent<Dropdown>();
        var view = tabs.AddComponent<DropdownButtons>();
        view.dropdown = player;
        for (int i = 0; i < ControlBindings.Players; i++)
        {
            player.Options.Add("PLAYER " + (i + 1));
            var tab = SceneUi.Button(tabs, "PlayerTab" + (i + 1), "PLAYER " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(236f, 52f), new Vector2(-122f + i * 244f, 0f), key: "_controls_player" + (i + 1));
            view.buttons.Add(tab);
        }

        SceneUi.Localized(SceneUi.Label(page, "KeyboardHeader", "", new Vector2(0.5f, 0f), new Vector2(124f, 28f), 20f, new Vector2(44f, 128f)), "_controls_keyboard", "Keyboard").Color = MenuUi.Muted;
        SceneUi.Localized(SceneUi.Label(page, "GamepadHeader", "", new Vector2(0.5f, 0f), new Vector2(124f, 28f), 20f, new Vector2(178f, 128f)), "_controls_gamepad", "Gamepad").Color = MenuUi.Muted;

        var controls = page.AddComponent<ControlsPage>();
        controls.player = player;
        for (int i = 0; i < ControlBindings.AllActions.Count; i++)
        {
            var action = ControlBindings.AllActions[i];
            string name = action.ToString();
            var row = SceneUi.Node(page, "Row" + name, new Vector2(0.5f, 0f), new Vector2(480f, 50f), new Vector2(0f, RowTop + i * RowStep));
            SceneUi.Localized(SceneUi.Label(row, "Action", "", new Vector2(0f, 0.5f), new Vector2(214f, 40f), 21f, new Vector2(0f, 0f), TextAlign.Left),
                "_controls_" + name.ToLowerInvariant(), name);
            var key = SceneUi.Button(row, "Key" + name, "", new Vector2(0.5f, 0.5f), new Vector2(124f, 46f), new Vector2(44f, 0f));
            var pad = SceneUi.Button(row, "Pad" + name, "", new Vector2(0.5f, 0.5f), new Vector2(124f, 46f), new Vector2(178f, 0f));
            var keyLabel = key.GameObject.GetComponentInChildren<Text>()!;
            var padLabel = pad.GameObject.GetComponentInChildren<Text>()!;
            keyLabel.FontSize = 20f;
            padLabel.FontSize = 16f;
            controls.actions.Add(action);
            controls.rows.Add(row);
            controls.keyButtons.Add(key);
            controls.padButtons.Add(pad);
            controls.keyLabels.Add(keyLabel);
            controls.padLabels.Add(padLabel);
        }

        float below = RowTop + ControlBindings.AllActions.Count * RowStep;
        controls.status = SceneUi.Label(page, "Status", "", new Vector2(0.5f, 0f), new Vector2(480f, 60f), 22f, new Vector2(0f, below + 4f));
        controls.status.Color = SceneUi.Accent;
        SceneUi.Localized(SceneUi.Label(page, "Note", "", new Vector2(0.5f, 0f), new Vector2(480f, 60f), 18f, new Vector2(0f, below + 66f)),
            "_controls_note", "Player 2 drives in the duel; in a single battle both key sets drive your tank.").Color = MenuUi.Muted;
        controls.resetButton = SceneUi.Button(page, ResetButtonName, "RESET TO DEFAULTS", new Vector2(0.5f, 1f), new Vector2(240f, 68f), new Vector2(-126f, -24f), key: "_controls_reset");
        controls.resetButton.GameObject.GetComponentInChildren<Text>()!.FontSize = 20f;
        var back = SceneUi.Button(page, BackButtonName, "BACK", new Vector2(0.5f, 1f), new Vector2(240f, 68f), new Vector2(126f, -24f), SceneUi.Accent, "_button_back");
        back.Shortcut = MenuUi.BackKey;
        return controls;
    }
}
