using System.Globalization;
using System.Numerics;
using Ironclash.Scenes;

namespace Ironclash.Tools;

/// <summary>
/// The short line that answers F12: "Saved screenshot N" (or that it could not be saved) for
/// <see cref="ShowSeconds"/>, near the foot of the screen, above everything, kept across scene loads.
/// The recorder hides it while it captures, so no picture shows the line of the one before.
/// </summary>
public sealed class ScreenshotToast : Component
{
    public const string ObjectName = "ScreenshotToast";
    public const float ShowSeconds = 2f;
    public const string SavedKey = "_screenshot_saved";
    public const string SavedText = "Saved screenshot {0}";
    public const string FailedKey = "_screenshot_failed";
    public const string FailedText = "Screenshot {0} not saved";
    private const int SortOrder = 1200;
    private static readonly Color PillColor = new(16, 19, 27, 230);

    private GameObject? _pill;
    private Text? _label;
    private float _left;

    /// <summary>What the line says now; empty while hidden.</summary>
    public string Showing => _pill is { ActiveSelf: true } && _label is not null ? _label.Value : "";

    /// <summary>The engine's toast, made on first use.</summary>
    public static ScreenshotToast Ensure(Engine engine)
    {
        var existing = engine.FindComponent<ScreenshotToast>();
        if (existing is not null) { return existing; }
        var canvas = SceneUi.ScreenCanvas(engine.Scenes.Persistent, ObjectName, sortOrder: SortOrder);
        var toast = canvas.GameObject.AddComponent<ScreenshotToast>();
        var pill = SceneUi.Panel(canvas.GameObject, "Pill", new Vector2(0.5f, 1f), new Vector2(460f, 52f), new Vector2(0f, -150f), PillColor);
        pill.Roundness = 1f;
        pill.RaycastTarget = false;
        // wide: a little above the foot, clear of the shot buttons' column on the right
        SceneUi.Wide(pill.GameObject, new Vector2(0.5f, 1f), new Vector2(460f, 52f), new Vector2(0f, -60f));
        toast._label = SceneUi.Label(pill.GameObject, "Label", "", new Vector2(0.5f, 0.5f), new Vector2(420f, 52f), 22f);
        toast._pill = pill.GameObject;
        pill.GameObject.SetActive(false);
        return toast;
    }

    /// <summary>Says that picture <paramref name="number"/> was saved, or that it was not.</summary>
    public void Saved(int number, bool ok)
    {
        string n = number.ToString(CultureInfo.InvariantCulture);
        string text = ok ? Tr(SavedKey, SavedText, n) : Tr(FailedKey, FailedText, n);
        if (_label is not null) { _label.Value = text; }
        _pill?.SetActive(true);
        _left = ShowSeconds;
        Log.Info("screenshots: " + text);
    }

    /// <summary>Away while a picture is taken, back after it.</summary>
    public void SetCapturing(bool capturing)
    {
        if (_pill is null) { return; }
        _pill.SetActive(!capturing && _left > 0f);
    }

    protected override void Update()
    {
        if (_left <= 0f) { return; }
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) { _pill?.SetActive(false); }
    }

    // in the player's language; English while the tables are not loaded or lack the key
    private string Tr(string key, string english, string arg) => Localization.TextOr(Engine, "Texts", key, english, arg);
}
