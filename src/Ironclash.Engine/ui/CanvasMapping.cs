using System.Numerics;

namespace Ironclash.Platform.Ui;

/// <summary>How a canvas's reference pixels land in the window: window = Origin + reference × Scale.</summary>
public readonly record struct CanvasMapping(Vector2 Origin, float Scale)
{
    public Vector2 ToWindow(Vector2 reference) => Origin + reference * Scale;

    public Vector2 ToReference(Vector2 window) => Scale <= 0f ? Vector2.Zero : (window - Origin) / Scale;

    public UiRectangle ToWindow(UiRectangle r) => new(Origin.X + r.X * Scale, Origin.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>
    /// A reference space scaled uniformly to fit the window and centred; the leftover strips on two
    /// sides are the letterbox.
    /// </summary>
    public static CanvasMapping Letterbox(float referenceWidth, float referenceHeight, float windowWidth, float windowHeight)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f) { return new CanvasMapping(Vector2.Zero, 1f); }
        float s = MathF.Min(windowWidth / referenceWidth, windowHeight / referenceHeight);
        return new CanvasMapping(new Vector2((windowWidth - referenceWidth * s) / 2f, (windowHeight - referenceHeight * s) / 2f), s);
    }

    /// <summary>
    /// A reference space of at least <paramref name="referenceWidth"/>×<paramref name="referenceHeight"/>
    /// grown along one side to the window's aspect: the same uniform scale as the letterbox, with no strips,
    /// the reference space starting at the window's corner.
    /// </summary>
    public static CanvasMapping Expand(float referenceWidth, float referenceHeight, float windowWidth, float windowHeight)
    {
        if (referenceWidth <= 0f || referenceHeight <= 0f) { return new CanvasMapping(Vector2.Zero, 1f); }
        return new CanvasMapping(Vector2.Zero, MathF.Min(windowWidth / referenceWidth, windowHeight / referenceHeight));
    }
}
