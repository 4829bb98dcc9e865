namespace Ironclash.Menus;

/// <summary>
/// Process-wide: applies the stored volumes and quality level at start and the stored window settings as soon as the
/// desktop window exists, keeps a size the player drags the window to, and toggles fullscreen on F11
/// anywhere in the game, storing the choice.
/// </summary>
public sealed class SettingsKeeper : Component
{
    public const Key FullscreenKey = Key.F11;

    private bool _windowApplied;

    protected override void Awake()
    {
        GameSettings.ApplyVolumes(Engine);
        ApplyQuality(Engine);
    }

    /// <summary>The stored quality level; a host reads it before it opens the window (multisampling is the level's).</summary>
    public static void ApplyQuality(Engine engine)
    {
        var quality = RenderQuality.Of(engine);
        quality.SetQualityLevel(engine.Store.GetInt(GameSettings.QualityKey), applyExpensiveChanges: true);
        QualitySet.LowCost(quality);
    }

    protected override void Update()
    {
        if (!_windowApplied) { _windowApplied = GameSettings.ApplyWindow(Engine); }
        // a size the player dragged the window to is the one it opens at next time
        if (Engine.TryService<IDesktopWindow>() is { } window && window.TakePlayerResize(out int w, out int h)) { GameSettings.SetWindowChoice(Engine, w, h); }
        var input = Engine.TryService<InputState>();
        if (input is not null && input.KeysPressed.Contains(FullscreenKey)) { ToggleFullscreen(Engine); }
    }

    /// <summary>Flips the stored fullscreen choice and the window with it.</summary>
    public static void ToggleFullscreen(Engine engine)
    {
        bool on = !GameSettings.Fullscreen(engine.Store);
        GameSettings.SetInt(engine, GameSettings.FullscreenKey, on ? 1 : 0);
        engine.TryService<IDesktopWindow>()?.SetFullscreen(on);
    }
}
