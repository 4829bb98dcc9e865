using System.Numerics;
using Ironclash.Menus;

namespace Ironclash.Scenes;

/// <summary>
/// The settings overlay of the home screen: quality, the second tank's driver, language, music and
/// effects volume, fullscreen and window size, and the way to the controls page. Built hidden; the
/// gear button in the title bar opens it, BACK or Esc closes it.
/// </summary>
public static class SettingsScreen
{
    public const string OpenButtonName = "SettingsButton";
    public const string PanelName = "SettingsPanel";
    public const string BackButtonName = "SettingsBackButton";
    public const string LanguageButtonName = "LanguageButton";
    public const string FullscreenButtonName = "FullscreenButton";
    public const string ControlsButtonName = "ControlsButton";
    private const float Width = 480f;
    /// <summary>The card sits under the banner strip, which stays on top of every menu.</summary>
    public const float CardTop = MenuUi.Top + 6f;
    public static readonly Vector2 CardSize = new(520f, 960f - MenuUi.Top - 12f);
    /// <summary>The wide card: a left column of <see cref="LeftWidth"/> and a right one as wide as the tall card's rows.</summary>
    public static readonly Vector2 WideCardSize = new(940f, 440f);
    private const float LeftWidth = 400f;
    private const float LeftX = -WideCardWidthHalf + 20f + LeftWidth / 2f;
    private const float RightX = WideCardWidthHalf - 20f - Width / 2f;
    private const float WideCardWidthHalf = 470f;

    // where an item of a column sits on the wide card: its centre across, its top, its width
    private static (float X, float Y, float Width) Left(float y) => (LeftX, y, LeftWidth);
    private static (float X, float Y, float Width) Right(float y) => (RightX, y, Width);

    private static void WideAt(GameObject go, (float X, float Y, float Width) at, float height) =>
        SceneUi.Wide(go, new Vector2(0.5f, 0f), new Vector2(at.Width, height), new Vector2(at.X, at.Y));

    public static SettingsPanel Build(Scene scene, GameObject titleBar)
    {
        var canvas = SceneUi.ScreenCanvas(scene, "SettingsCanvas", sortOrder: 6).GameObject;
        MenuFocus.Add(canvas);
        var panel = SceneUi.Overlay(canvas, PanelName, new Color(8, 10, 14, 235));
        // built hidden: the components wake with their fields set when the panel first opens
        panel.SetActive(false);
        var card = SceneUi.Panel(panel, "Card", new Vector2(0.5f, 0f), CardSize, new Vector2(0f, CardTop), new Color(30, 36, 48, 250)).GameObject;
        // wide: two columns under the banner strip, the choices on the left, sound and window on the right
        SceneUi.Wide(card, new Vector2(0.5f, 0f), WideCardSize, new Vector2(0f, MenuUi.WideContentTop));
        SceneUi.Localized(SceneUi.Label(card, "Title", "", new Vector2(0.5f, 0f), new Vector2(460f, 50f), 34f, new Vector2(0f, 10f)), "_settings_title", "SETTINGS");

        var quality = Choice(card, "Quality", "_settings_quality", "Graphics quality", 66f,
            [("_settings_quality_high", "HIGH"), ("_settings_quality_medium", "MEDIUM"), ("_settings_quality_low", "LOW")], Left(66f));
        var humanbot = Choice(card, "HumanBot", "_settings_humanbot", "Second tank", 160f,
            [("_settings_bot", "BOT"), ("_settings_human", "HUMAN")], Left(160f));
        var qualitySet = card.AddComponent<QualitySet>();
        qualitySet.quality = quality;
        qualitySet.humanbot = humanbot;

        Caption(card, "_settings_language", "Language", 254f, Left(254f));
        var language = SceneUi.Button(card, LanguageButtonName, "English", new Vector2(0.5f, 0f), new Vector2(Width, 52f), new Vector2(0f, 288f));
        WideAt(language.GameObject, Left(288f), 52f);
        var locale = card.AddComponent<LocaleSelect>();
        locale.button = language;
        locale.label = language.GameObject.GetComponentInChildren<Text>();

        Volume(card, "MusicVolume", "_settings_music", "Music volume", GameSettings.MusicVolumeKey, 352f, Right(66f));
        Volume(card, "EffectsVolume", "_settings_effects", "Effects volume", GameSettings.EffectsVolumeKey, 430f, Right(144f));

        Caption(card, "_settings_window", "Window", 508f, Right(222f));
        var fullscreen = SceneUi.Button(card, FullscreenButtonName, "FULLSCREEN (F11)", new Vector2(0.5f, 0f), new Vector2(Width, 52f), new Vector2(0f, 542f), key: "_settings_fullscreen");
        WideAt(fullscreen.GameObject, Right(256f), 52f);
        var sizes = new List<(string, string)>();
        foreach (var (w, h) in GameSettings.WindowSizes) { sizes.Add(w == 0 ? ("_settings_size_auto", "AUTO") : ("", $"{w}x{h}")); }
        var size = Choice(card, "WindowSize", "_settings_size", "Window size", 606f, sizes, Right(316f));
        // four sizes share the row: "1920x1080" at the rows' type size filled its button edge to edge
        foreach (var option in size.GetComponent<DropdownButtons>()!.buttons) { option.GameObject.GetComponentInChildren<Text>()!.FontSize = 19f; }
        var window = card.AddComponent<WindowSettings>();
        window.fullscreenButton = fullscreen;
        window.fullscreenLabel = fullscreen.GameObject.GetComponentInChildren<Text>()!;
        window.size = size;

        var controlsPage = ControlsScreen.Build(panel);
        var controls = SceneUi.Button(card, ControlsButtonName, "CONTROLS", new Vector2(0.5f, 1f), new Vector2(240f, 68f), new Vector2(-126f, -24f), key: "_settings_controls");
        // wide: side by side under the language, at the bottom of the left column
        var wideButton = new Vector2((LeftWidth - 12f) / 2f, 64f);
        SceneUi.Wide(controls, new Vector2(0.5f, 1f), wideButton, new Vector2(LeftX - (wideButton.X + 12f) / 2f, -18f));
        var back = SceneUi.Button(card, BackButtonName, "BACK", new Vector2(0.5f, 1f), new Vector2(240f, 68f), new Vector2(126f, -24f), SceneUi.Accent, "_button_back");
        SceneUi.Wide(back, new Vector2(0.5f, 1f), wideButton, new Vector2(LeftX + (wideButton.X + 12f) / 2f, -18f));
        back.Shortcut = MenuUi.BackKey;

        var settings = canvas.AddComponent<SettingsPanel>();
        settings.panel = panel;
        settings.controlsPage = controlsPage.GameObject;
        settings.controls = controlsPage;
        back.AddListener(settings.Close);
        controlsPage.GameObject.Transform.Find(ControlsScreen.BackButtonName)!.GameObject.GetComponent<Button>()!.AddListener(settings.Close);
        controls.AddListener(settings.OpenControls);

        var gear = SceneUi.Button(titleBar, OpenButtonName, "", new Vector2(1f, 0.5f), new Vector2(56f, 52f), new Vector2(-196f, 0f));
        // wide: the banner strip takes the bar's right end, so the gear sits at the top left corner under the bar
        SceneUi.Wide(gear, new Vector2(0f, 1f), new Vector2(52f, 52f), new Vector2(14f, 62f), Vector2.Zero);
        var icon = SceneUi.Node(gear.GameObject, "Icon", new Vector2(0.5f, 0.5f), new Vector2(36f, 36f)).AddComponent<Image>();
        icon.Shape = ImageShape.None;
        icon.Icon = "gear";
        icon.RaycastTarget = false;
        gear.AddListener(settings.Open);
        return settings;
    }

    private static void Caption(GameObject card, string key, string english, float y, (float X, float Y, float Width) wide)
    {
        var label = SceneUi.Localized(SceneUi.Label(card, "Caption" + key, "", new Vector2(0.5f, 0f), new Vector2(Width, 30f), 22f, new Vector2(0f, y), TextAlign.Left), key, english);
        label.Color = MenuUi.Muted;
        WideAt(label.GameObject, wide, 30f);
    }

    /// <summary>A caption and a row of buttons, one per entry, over a dropdown.</summary>
    private static Dropdown Choice(GameObject card, string name, string key, string english, float y, IReadOnlyList<(string Key, string English)> entries, (float X, float Y, float Width) wide)
    {
        Caption(card, key, english, y, wide);
        var row = SceneUi.Node(card, name, new Vector2(0.5f, 0f), new Vector2(Width, 52f), new Vector2(0f, y + 34f));
        WideAt(row, (wide.X, wide.Y + 34f, wide.Width), 52f);
        float wideW = (wide.Width - 8f * (entries.Count - 1)) / entries.Count;
        var dropdown = row.AddComponent<Dropdown>();
        var view = row.AddComponent<DropdownButtons>();
        view.dropdown = dropdown;
        float gap = 8f, w = (Width - gap * (entries.Count - 1)) / entries.Count;
        for (int i = 0; i < entries.Count; i++)
        {
            dropdown.Options.Add(entries[i].English);
            float x = -Width / 2f + w / 2f + i * (w + gap);
            var b = SceneUi.Button(row, name + "Option" + i, entries[i].English, new Vector2(0.5f, 0.5f), new Vector2(w, 52f), new Vector2(x, 0f), key: entries[i].Key.Length > 0 ? entries[i].Key : null);
            b.GameObject.GetComponentInChildren<Text>()!.FontSize = 22f;
            SceneUi.Wide(b, new Vector2(0.5f, 0.5f), new Vector2(wideW, 52f), new Vector2(-wide.Width / 2f + wideW / 2f + i * (wideW + gap), 0f));
            view.buttons.Add(b);
        }
        return dropdown;
    }

    private static void Volume(GameObject card, string name, string key, string english, string storeKey, float y, (float X, float Y, float Width) wide)
    {
        Caption(card, key, english, y, wide);
        var value = SceneUi.Label(card, name + "Value", "", new Vector2(0.5f, 0f), new Vector2(120f, 30f), 22f, new Vector2(Width / 2f - 60f, y), TextAlign.Right);
        WideAt(value.GameObject, (wide.X + wide.Width / 2f - 60f, wide.Y, 120f), 30f);
        var bar = SceneUi.Node(card, name, new Vector2(0.5f, 0f), new Vector2(Width - 40f, 30f), new Vector2(0f, y + 38f));
        WideAt(bar, (wide.X, wide.Y + 38f, wide.Width - 40f), 30f);
        var slider = bar.AddComponent<Slider>();
        slider.FillColor = SceneUi.Accent;
        slider.BackgroundColor = new Color(12, 14, 20, 220);
        var setting = bar.AddComponent<VolumeSetting>();
        setting.slider = slider;
        setting.valueText = value;
        setting.storeKey = storeKey;
    }
}
