namespace Ironclash.Platform.Host;

/// <summary>
/// The window as the game sees it: size in pixels and orientation. Game code asks for an orientation;
/// the host resizes a window that <see cref="TurnsWithOrientation"/> to the matching portrait or landscape
/// size. Headless it is just numbers.
/// </summary>
public sealed class Screen
{
    public const int PortraitWidth = 540;
    public const int PortraitHeight = 960;

    public int Width { get; internal set; } = PortraitWidth;
    public int Height { get; internal set; } = PortraitHeight;
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;
    /// <summary>The desktop window's size in portrait (landscape swaps them), as the settings chose it.</summary>
    public int WindowPortraitWidth { get; set; } = PortraitWidth;
    public int WindowPortraitHeight { get; set; } = PortraitHeight;
    /// <summary>Whether the window has the keyboard focus; headless hosts always have it.</summary>
    public bool HasFocus { get; internal set; } = true;
    /// <summary>Set when the orientation changed and the host has not resized yet.</summary>
    public bool OrientationChangePending { get; set; }
    /// <summary>
    /// Whether the window turns when a screen asks for the other orientation (the portrait window of the
    /// menus and the duel's landscape one). A window of a size the player chose keeps it, and so does a
    /// headless run given its size: the screens are laid out for the window instead.
    /// </summary>
    public bool TurnsWithOrientation { get; set; } = true;
    /// <summary>The window's size was given at start (the command line): stored choices leave it as it is.</summary>
    public bool SizeGivenAtStart { get; set; }

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
    /// <summary>Whether screens are laid out wide (landscape) for this window.</summary>
    public bool IsWide => IsWideWindow(Width, Height);

    /// <summary>The one rule for which layout a window gets: wider than tall is wide (landscape), else tall (portrait).</summary>
    public static bool IsWideWindow(float width, float height) => width > height;

    public void SetOrientation(ScreenOrientation orientation)
    {
        if (orientation == Orientation) { return; }
        Orientation = orientation;
        if (!TurnsWithOrientation) { return; }
        OrientationChangePending = true;
        // headless hosts never resize, so keep the numbers right here
        (int w, int h) = orientation == ScreenOrientation.Portrait ? (PortraitWidth, PortraitHeight) : (PortraitHeight, PortraitWidth);
        Width = w;
        Height = h;
    }
}
