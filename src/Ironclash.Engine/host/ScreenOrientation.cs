namespace Ironclash.Platform.Host;

public enum ScreenOrientation
{
    Portrait,
    /// <summary>The duel's landscape, turned to the left.</summary>
    LandscapeLeft,
}
