namespace Ironclash.Menus;

/// <summary>The settings screen's window rows: the fullscreen button (F11 does the same) and the window size choice.</summary>
public sealed class WindowSettings : Component
{
    public Button fullscreenButton = null!;
    public Text fullscreenLabel = null!;
    public Dropdown size = null!;

    protected override void Awake()
    {
        fullscreenButton.AddListener(() => SettingsKeeper.ToggleFullscreen(Engine));
        SettingsKeeper.FullscreenChanged += ShowFullscreen;
        size.ValueChanged += SetSize;
    }

    protected override void OnEnable()
    {
        size.SetValueWithoutNotify(GameSettings.WindowSize(Engine.Store));
        ShowFullscreen(GameSettings.Fullscreen(Engine.Store));
    }

    protected override void OnDestroy()
    {
        SettingsKeeper.FullscreenChanged -= ShowFullscreen;
        if (size is not null) { size.ValueChanged -= SetSize; }
    }

    private void SetSize(int index)
    {
        GameSettings.SetInt(Engine, GameSettings.WindowSizeKey, index);
        var (w, h) = GameSettings.WindowSizes[index];
        Engine.TryService<IDesktopWindow>()?.SetWindowSize(w, h);
    }

    // the button names what a press does
    private void ShowFullscreen(bool on)
    {
        if (IsDestroyed) { return; }
        MenuTexts.Set(fullscreenLabel, on ? "_settings_windowed" : "_settings_fullscreen");
    }
}
