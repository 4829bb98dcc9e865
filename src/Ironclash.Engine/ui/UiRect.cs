using System.Numerics;

namespace Ironclash.Platform.Ui;

/// <summary>
/// Rectangle of a UI element inside its parent's rectangle, in reference pixels with y pointing down.
/// The anchor picks a point of the parent (0,0 top-left .. 1,1 bottom-right), the pivot the matching
/// point of this rectangle, and <see cref="Offset"/> moves it from there.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100f, 40f);
    /// <summary>When set, the rectangle stretches over the whole parent rectangle (minus <see cref="Inset"/>) and Size is ignored.</summary>
    public bool Stretch { get; set; }
    public float Inset { get; set; }
    /// <summary>
    /// When set, the rectangle covers the whole window, the letterbox strips of its canvas included
    /// (dims behind pop-ups); Size, Stretch and the parent's rectangle are ignored.
    /// </summary>
    public bool CoverWindow { get; set; }
    /// <summary>Uniform scale about the pivot, for pop and pulse animations.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The rectangle in reference pixels given the parent's rectangle.</summary>
    public UiRectangle Resolve(UiRectangle parent)
    {
        if (Stretch)
        {
            return new UiRectangle(parent.X + Inset, parent.Y + Inset, parent.Width - 2 * Inset, parent.Height - 2 * Inset).ScaledAboutCentre(Scale);
        }
        float ax = parent.X + parent.Width * Anchor.X + Offset.X;
        float ay = parent.Y + parent.Height * Anchor.Y + Offset.Y;
        float w = Size.X * Scale, h = Size.Y * Scale;
        return new UiRectangle(ax - w * Pivot.X, ay - h * Pivot.Y, w, h);
    }
}
