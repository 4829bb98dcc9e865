namespace Ironclash.Menus;

/// <summary>The settings screen's window rows: the fullscreen button (F11 does the same) and the window size choice.</summary>
public sealed class WindowSettings : Component
{
    public Button fullscreenButton = null!;
    public Text fullscreenLabel = null!;
    public Dropdown size = null!;

    private bool? _shownFullscreen;

    protected override void Awake()
    {
        fullscreenButton.AddListener(() => SettingsKeeper.ToggleFullscreen(Engine));
        size.ValueChanged += SetSize;
    }

    protected override void OnEnable()
    {
        size.SetValueWithoutNotify(GameSettings.WindowSize(Engine.Store));
        _shownFullscreen = null;
        Update();
    }

    // F11 may flip fullscreen while the screen is open: the button follows the stored choice
    protected override void Update()
    {
        bool on = GameSettings.Fullscreen(Engine.Store);
        if (_shownFullscreen == on) { return; }
        _shownFullscreen = on;
        ShowFullscreen(on);
    }

    protected override void OnDestroy()
    {
        if (size is not null) { size.ValueChanged -= SetSize; }
    }

    private void SetSize(int index)
    {
        var (w, h) = GameSettings.WindowSizes[index];
        GameSettings.SetWindowChoice(Engine, w, h);
        if (Engine.TryService<IDesktopWindow>() is { } window) { GameSettings.ApplyWindowChoice(Engine, window); }
    }

    // the button names what a press does
    private void ShowFullscreen(bool on)
    {
        MenuTexts.Set(fullscreenLabel, on ? "_settings_windowed" : "_settings_fullscreen");
    }
}
