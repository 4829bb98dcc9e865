namespace Ironclash.Menus;

/// <summary>
/// The settings kept in the store: the quality level and the human/bot choice of the settings screen,
/// and the desktop ones beside them (music and effects volume in percent, fullscreen, window size).
/// A store-wide erase brings them all back to their defaults.
/// </summary>
public static class GameSettings
{
    public const string QualityKey = "Quality";
    public const string HumanBotKey = "HumanBot";
    public const string MusicVolumeKey = "music-volume";
    public const string EffectsVolumeKey = "effects-volume";
    public const string FullscreenKey = "fullscreen";
    public const string WindowSizeKey = "window-size";
    public const int DefaultVolume = 100;
    public const int DefaultWindowSize = 0;

    /// <summary>The window sizes offered, in portrait; landscape swaps them.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(540, 960), (720, 1280), (900, 1600)];

    public static int MusicVolume(KeyValueStore store) => Math.Clamp(store.GetInt(MusicVolumeKey, DefaultVolume), 0, 100);
    public static int EffectsVolume(KeyValueStore store) => Math.Clamp(store.GetInt(EffectsVolumeKey, DefaultVolume), 0, 100);
    public static bool Fullscreen(KeyValueStore store) => store.GetInt(FullscreenKey) == 1;
    public static int WindowSize(KeyValueStore store) => Math.Clamp(store.GetInt(WindowSizeKey, DefaultWindowSize), 0, WindowSizes.Count - 1);

    /// <summary>Puts the stored volumes into the engine's sound.</summary>
    public static void ApplyVolumes(Engine engine)
    {
        var audio = engine.TryService<AudioSystem>();
        if (audio is null) { return; }
        audio.MusicVolume = MusicVolume(engine.Store) / 100f;
        audio.SfxVolume = EffectsVolume(engine.Store) / 100f;
    }

    /// <summary>Puts the stored fullscreen and window size into the desktop window; false when there is none (headless).</summary>
    public static bool ApplyWindow(Engine engine)
    {
        var window = engine.TryService<IDesktopWindow>();
        if (window is null) { return false; }
        var (w, h) = WindowSizes[WindowSize(engine.Store)];
        window.SetWindowSize(w, h);
        window.SetFullscreen(Fullscreen(engine.Store));
        return true;
    }

    public static void SetInt(Engine engine, string key, int value)
    {
        engine.Store.SetInt(key, value);
        engine.Store.Flush();
    }
}
