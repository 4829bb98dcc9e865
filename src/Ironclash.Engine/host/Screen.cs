namespace Ironclash.Platform.Host;

/// <summary>
/// The window as the game sees it: size in pixels and orientation. Game code asks for an orientation;
/// the host resizes the window to the matching portrait or landscape size. Headless it is just numbers.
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

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    public void SetOrientation(ScreenOrientation orientation)
    {
        if (orientation == Orientation) { return; }
        Orientation = orientation;
        OrientationChangePending = true;
        // headless hosts never resize, so keep the numbers right here
        (int w, int h) = orientation == ScreenOrientation.Portrait ? (PortraitWidth, PortraitHeight) : (PortraitHeight, PortraitWidth);
        Width = w;
        Height = h;
    }
}
