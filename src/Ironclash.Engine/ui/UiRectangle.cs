/*
 * Carries layout results from parent to child and into hit tests; edges and centre are computed on
 * each read.
 */
namespace Ironclash.Platform.Ui;

/// <summary>An axis-aligned rectangle in UI pixels, y down.</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public float CentreX => X + Width / 2f;
    public float CentreY => Y + Height / 2f;

    /// <summary>
    /// All four edges count as inside, so touching rectangles share their border points.
    /// </summary>
    public bool Contains(float px, float py) => px >= X && px <= Right && py >= Y && py <= Bottom;

    /// <summary>
    /// The centre stays put: X 10, Width 100 at s 0.5 gives X 35, Width 50.
    /// </summary>
    public UiRectangle ScaledAboutCentre(float s) =>
        s == 1f ? this : new UiRectangle(CentreX - Width * s / 2f, CentreY - Height * s / 2f, Width * s, Height * s);
}
