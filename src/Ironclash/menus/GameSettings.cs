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
    /// <summary>The window's size as "WxH" (the settings' choice or the player's own size), or "auto".</summary>
    public const string WindowKey = "window";
    /// <summary>The older choice among three portrait sizes, by index: read when there is no <see cref="WindowKey"/>.</summary>
    public const string WindowSizeKey = "window-size";

    /// <summary>
    /// Whether a store key is one of the device's own settings (quality, the human/bot choice, volumes,
    /// fullscreen and window size, the language, the key and pad bindings): kept when an account logs out.
    /// </summary>
    public static bool IsDeviceSetting(string key) =>
        key is QualityKey or HumanBotKey or MusicVolumeKey or EffectsVolumeKey or FullscreenKey or WindowSizeKey or Localization.SelectedLocaleKey
        || key.StartsWith("bind-", StringComparison.Ordinal);
    public const int DefaultVolume = 100;
    public const string AutoWindow = "auto";

    /// <summary>
    /// The window sizes offered: automatic (a landscape window that fits a landscape monitor, the portrait
    /// one on a portrait monitor), the portrait size, and two landscape sizes.
    /// </summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(0, 0), (Screen.PortraitWidth, Screen.PortraitHeight), (1280, 720), (1920, 1080)];
    private static readonly (int Width, int Height)[] OlderPortraitSizes = [(540, 960), (720, 1280), (900, 1600)];
    /// <summary>What of a landscape monitor an automatic window takes on each side.</summary>
    public const float AutoShare = 0.85f;

    public static int MusicVolume(KeyValueStore store) => Math.Clamp(store.GetInt(MusicVolumeKey, DefaultVolume), 0, 100);
    public static int EffectsVolume(KeyValueStore store) => Math.Clamp(store.GetInt(EffectsVolumeKey, DefaultVolume), 0, 100);
    public static bool Fullscreen(KeyValueStore store) => store.GetInt(FullscreenKey) == 1;

    /// <summary>The stored window choice: a size, or (0, 0) for automatic.</summary>
    public static (int Width, int Height) WindowChoice(KeyValueStore store)
    {
        string text = store.GetString(WindowKey, "");
        if (ParseSize(text) is { } size) { return size; }
        if (text.Length == 0 && store.HasKey(WindowSizeKey))
        {
            return OlderPortraitSizes[Math.Clamp(store.GetInt(WindowSizeKey), 0, OlderPortraitSizes.Length - 1)];
        }
        return (0, 0);
    }

    /// <summary>Which of <see cref="WindowSizes"/> is stored; -1 for a size of the player's own.</summary>
    public static int WindowSize(KeyValueStore store)
    {
        var choice = WindowChoice(store);
        for (int i = 0; i < WindowSizes.Count; i++) { if (WindowSizes[i] == choice) { return i; } }
        return -1;
    }

    public static void SetWindowChoice(Engine engine, int width, int height)
    {
        engine.Store.SetString(WindowKey, width > 0 && height > 0 ? $"{width}x{height}" : AutoWindow);
        engine.Store.Flush();
    }

    /// <summary>"WxH" with both sides from 100 to 10000 pixels, else null.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        int x = text.IndexOf('x');
        if (x <= 0) { return null; }
        if (!int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h))
        {
            return null;
        }
        return w is >= 100 and <= 10000 && h is >= 100 and <= 10000 ? (w, h) : null;
    }

    /// <summary>
    /// The window a choice gives on a monitor: automatic is a landscape window of <see cref="AutoShare"/> of a
    /// landscape monitor (at least 960×540 where the monitor has room) or the portrait window that turns with the
    /// screens; a portrait size turns with the screens (the menus portrait, the duel landscape); any other size
    /// stays as it is.
    /// </summary>
    public static (int Width, int Height, bool Turns) ResolveWindow((int Width, int Height) choice, (int Width, int Height) monitor)
    {
        if (choice.Width <= 0 || choice.Height <= 0)
        {
            var (mw, mh) = monitor;
            if (mw <= 0 || mh <= 0 || mw <= mh) { return (Screen.PortraitWidth, Screen.PortraitHeight, true); }
            int w = Math.Min(mw, Math.Max((int)(mw * AutoShare), Screen.PortraitHeight));
            int h = Math.Min(mh, Math.Max((int)(mh * AutoShare), Screen.PortraitWidth));
            return (w, h, false);
        }
        return (choice.Width, choice.Height, choice.Height > choice.Width);
    }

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
        // a size given on the command line holds for the run
        if (!window.SizeGivenAtStart) { ApplyWindowChoice(engine, window); }
        window.SetFullscreen(Fullscreen(engine.Store));
        return true;
    }

    /// <summary>Sizes the window as the stored choice says.</summary>
    public static void ApplyWindowChoice(Engine engine, IDesktopWindow window)
    {
        var (w, h, turns) = ResolveWindow(WindowChoice(engine.Store), window.MonitorSize);
        window.SetWindowSize(w, h, turns);
    }

    public static void SetInt(Engine engine, string key, int value)
    {
        engine.Store.SetInt(key, value);
        engine.Store.Flush();
    }
}
