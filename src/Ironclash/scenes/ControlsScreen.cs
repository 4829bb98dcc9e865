/*
 * Builds the controls page once as a hidden panel and returns the ControlsPage component that
 * holds its live parts. Elements are placed for the upright screen and, through SceneUi.Wide, a
 * second time for a wide window, where the rows split into two columns. Tabs and rows are
 * generated from ControlBindings, so a new player or action adds its own, and the room for them
 * has to be checked in both shapes. The buttons get no listeners here: key, pad and reset buttons
 * are handed over on ControlsPage, and BACK is left to the caller.
 */
using System.Numerics;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>The controls page of the settings overlay: a player tab, one row per action with its key and gamepad button, the status line and reset.</summary>
public static class ControlsScreen
{
    public const string PageName = "ControlsPage";
    /// <summary>
    /// BACK is not stored on the ControlsPage that Build returns, so this name is how a caller can
    /// reach it.
    /// </summary>
    public const string BackButtonName = "ControlsBackButton";
    public const string ResetButtonName = "ControlsResetButton";
    private const float RowTop = 160f;
    /// <summary>
    /// Upright rows are 50 tall, so this step leaves 4 between them; the wide rows, 46 tall at a
    /// step of 50, keep the same gap.
    /// </summary>
    private const float RowStep = 54f;
    // wide: two columns of rows across the settings card's width
    private const float WideRowWidth = 458f;
    private const float WideHeaderTop = 116f;
    private const float WideRowTop = 146f;
    private const float WideRowStep = 50f;
    /// <summary>
    /// Button centres measured from the row's centre. 166 - 40 equals the button width of 126, so
    /// the two buttons meet edge to edge, and the pad's right edge, 166 + 63 = 229, is exactly half
    /// the row's width. Change these together with WideRowWidth.
    /// </summary>
    private const float WideKeyX = 40f;
    private const float WidePadX = 166f;
    private const float WideButtonWidth = 126f;
    // a key or pad button's label, narrower than the button by its padding
    private const float LabelWidth = 112f;

    /// <summary>
    /// Centre of a column, measured from the page's centre: 458 / 2 + 6 = 235, so the columns stand
    /// at -235 and 235 with 12 between them.
    /// </summary>
    private static float WideColumnX(int column) => (column == 0 ? -1f : 1f) * (WideRowWidth / 2f + 6f);

    /// <summary>Builds the page hidden under <paramref name="panel"/>; the caller wires its BACK button.</summary>
    public static ControlsPage Build(GameObject panel)
    {
        var page = SceneUi.Panel(panel, PageName, new Vector2(0.5f, 0f), SettingsScreen.CardSize, new Vector2(0f, SettingsScreen.CardTop), new Color(30, 36, 48, 255)).GameObject;
        page.SetActive(false);
        // wide: over the settings card, as big as it; the rows in two columns
        SceneUi.Wide(page, new Vector2(0.5f, 0f), SettingsScreen.WideCardSize, new Vector2(0f, MenuUi.WideContentTop));
        SceneUi.Localized(SceneUi.Label(page, "Title", "", new Vector2(0.5f, 0f), new Vector2(460f, 50f), 34f, new Vector2(0f, 10f)), "_controls_title", "CONTROLS");

        var tabs = SceneUi.Node(page, "PlayerTabs", new Vector2(0.5f, 0f), new Vector2(480f, 52f), new Vector2(0f, 66f));
        SceneUi.Wide(tabs, new Vector2(0.5f, 0f), new Vector2(480f, 52f), new Vector2(0f, 60f));
        var player = tabs.AddComponent<Dropdown>();
        var view = tabs.AddComponent<DropdownButtons>();
        view.dropdown = player;
        // Option i and button i are added in the same pass, so an index means the same player in
        // the dropdown and in its tabs.
        for (int i = 0; i < ControlBindings.Players; i++)
        {
            player.Options.Add("PLAYER " + (i + 1));
            // Two tabs land at -122 and 122 and fill the 480 strip with a gap of 8; a third would
            // fall outside it.
            var tab = SceneUi.Button(tabs, "PlayerTab" + (i + 1), "PLAYER " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(236f, 52f), new Vector2(-122f + i * 244f, 0f), key: "_controls_player" + (i + 1));
            view.buttons.Add(tab);
        }

        // Rounded up, so the first column takes the odd row: 9 actions give 5 and 4. It also keeps
        // i / perColumn below at 0 or 1.
        int perColumn = (ControlBindings.AllActions.Count + 1) / 2;
        for (int c = 0; c < 2; c++)
        {
            // the second column's headers are objects of their own, shown only wide
            string suffix = c == 0 ? "" : "2";
            var keyboard = SceneUi.Localized(SceneUi.Label(page, "KeyboardHeader" + suffix, "", new Vector2(0.5f, 0f), new Vector2(124f, 28f), 20f, new Vector2(44f, 128f)), "_controls_keyboard", "Keyboard");
            var gamepad = SceneUi.Localized(SceneUi.Label(page, "GamepadHeader" + suffix, "", new Vector2(0.5f, 0f), new Vector2(124f, 28f), 20f, new Vector2(178f, 128f)), "_controls_gamepad", "Gamepad");
            keyboard.Color = gamepad.Color = MenuUi.Muted;
            // Rows are centred on the same column x, so adding the same key and pad offsets puts
            // each header right above its buttons.
            float column = WideColumnX(c);
            SceneUi.Wide(keyboard, new Vector2(0.5f, 0f), new Vector2(124f, 28f), new Vector2(column + WideKeyX, WideHeaderTop));
            SceneUi.Wide(gamepad, new Vector2(0.5f, 0f), new Vector2(124f, 28f), new Vector2(column + WidePadX, WideHeaderTop));
            if (c == 1)
            {
                var k = keyboard.GameObject;
                var g = gamepad.GameObject;
                SceneUi.OnShape(page, wide =>
                {
                    k.SetActive(wide);
                    g.SetActive(wide);
                });
            }
        }

        var controls = page.AddComponent<ControlsPage>();
        controls.player = player;
        for (int i = 0; i < ControlBindings.AllActions.Count; i++)
        {
            var action = ControlBindings.AllActions[i];
            // The action's name builds the object names, the translation key and the fallback
            // caption, so renaming an action changes all of them. Lower-casing is invariant
            // because the key must not depend on the player's culture.
            string name = action.ToString();
            var row = SceneUi.Node(page, "Row" + name, new Vector2(0.5f, 0f), new Vector2(480f, 50f), new Vector2(0f, RowTop + i * RowStep));
            // Fills the first column downwards, then the second: with perColumn 5, action 6 goes
            // to column 1, row 1, at y 146 + 50 = 196.
            SceneUi.Wide(row, new Vector2(0.5f, 0f), new Vector2(WideRowWidth, 46f), new Vector2(WideColumnX(i / perColumn), WideRowTop + i % perColumn * WideRowStep));
            var actionLabel = SceneUi.Localized(SceneUi.Label(row, "Action", "", new Vector2(0f, 0.5f), new Vector2(214f, 40f), 21f, new Vector2(0f, 0f), TextAlign.Left),
                "_controls_" + name.ToLowerInvariant(), name);
            // Reaches from the row's left edge to 6 short of the key button: 229 + 40 - 63 - 6 =
            // 200.
            SceneUi.Wide(actionLabel, new Vector2(0f, 0.5f), new Vector2(WideRowWidth / 2f + WideKeyX - WideButtonWidth / 2f - 6f, 40f));
            var key = SceneUi.Button(row, "Key" + name, "", new Vector2(0.5f, 0.5f), new Vector2(124f, 46f), new Vector2(44f, 0f));
            SceneUi.Wide(key, new Vector2(0.5f, 0.5f), new Vector2(WideButtonWidth, 44f), new Vector2(WideKeyX, 0f));
            var pad = SceneUi.Button(row, "Pad" + name, "", new Vector2(0.5f, 0.5f), new Vector2(124f, 46f), new Vector2(178f, 0f));
            SceneUi.Wide(pad, new Vector2(0.5f, 0.5f), new Vector2(WideButtonWidth, 44f), new Vector2(WidePadX, 0f));
            var keyLabel = key.GameObject.GetComponentInChildren<Text>()!;
            var padLabel = pad.GameObject.GetComponentInChildren<Text>()!;
            // a name wraps before it reaches the button's edges ("ПРАВЫЙ БАМПЕР" on two lines), at sizes
            // at which the longest one-line names ("Shift справа", "ЛЕВЫЙ БАМПЕР") keep clear of them
            keyLabel.FontSize = 18f;
            padLabel.FontSize = 15f;
            foreach (var label in new[] { keyLabel, padLabel })
            {
                // The size is set for both shapes, since a wide layout would otherwise not carry
                // the narrower label that makes long names wrap.
                label.GameObject.GetComponent<UiRect>()!.Size = new Vector2(LabelWidth, 44f);
                SceneUi.Wide(label, new Vector2(0.5f, 0.5f), new Vector2(LabelWidth, 44f));
            }
            // These six lists run in parallel: one index is one action in all of them, so each
            // pass must add to every list.
            controls.actions.Add(action);
            controls.rows.Add(row);
            controls.keyButtons.Add(key);
            controls.padButtons.Add(pad);
            controls.keyLabels.Add(keyLabel);
            controls.padLabels.Add(padLabel);
        }

        // First free y under the upright rows; the status line and the note hang from it, so they
        // move down when an action is added.
        float below = RowTop + ControlBindings.AllActions.Count * RowStep;
        controls.status = SceneUi.Label(page, "Status", "", new Vector2(0.5f, 0f), new Vector2(480f, 60f), 22f, new Vector2(0f, below + 4f));
        controls.status.Color = SceneUi.Accent;
        // Hangs under the first column, which is never the shorter one, so it clears both.
        SceneUi.Wide(controls.status, new Vector2(0.5f, 0f), new Vector2(600f, 30f), new Vector2(0f, WideRowTop + perColumn * WideRowStep));
        var note = SceneUi.Localized(SceneUi.Label(page, "Note", "", new Vector2(0.5f, 0f), new Vector2(480f, 60f), 18f, new Vector2(0f, below + 66f)),
            "_controls_note", "Player 2 drives in the duel; in a single battle both key sets drive your tank.");
        note.Color = MenuUi.Muted;
        // wide: between the two buttons at the bottom
        SceneUi.Wide(note, new Vector2(0.5f, 1f), new Vector2(420f, 62f), new Vector2(0f, -8f));
        controls.resetButton = SceneUi.Button(page, ResetButtonName, "RESET TO DEFAULTS", new Vector2(0.5f, 1f), new Vector2(240f, 68f), new Vector2(-126f, -24f), key: "_controls_reset");
        controls.resetButton.GameObject.GetComponentInChildren<Text>()!.FontSize = 20f;
        SceneUi.Wide(controls.resetButton, new Vector2(0f, 1f), new Vector2(220f, 56f), new Vector2(20f, -12f));
        var back = SceneUi.Button(page, BackButtonName, "BACK", new Vector2(0.5f, 1f), new Vector2(240f, 68f), new Vector2(126f, -24f), SceneUi.Accent, "_button_back");
        back.Shortcut = MenuUi.BackKey;
        SceneUi.Wide(back, Vector2.One, new Vector2(220f, 56f), new Vector2(-20f, -12f));
        return controls;
    }
}
