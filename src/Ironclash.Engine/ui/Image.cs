namespace Ironclash.Platform.Ui;

/// <summary>A filled shape or a named icon; with a fill amount below 1 it drains (cooldowns, bars).</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.RoundedRect;
    /// <summary>0..1 corner roundness of a rounded rectangle.</summary>
    public float Roundness { get; set; } = 0.3f;
    /// <summary>Name of a drawn icon ("chassis", "coin", ...), drawn inside the shape; null for none. With <see cref="ImageShape.None"/> the icon fills the rectangle, tinted by the image's colour.</summary>
    public string? Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;
    public ImageFill Fill { get; set; } = ImageFill.None;
    public float FillAmount { get; set; } = 1f;
    /// <summary>Outline width in reference pixels; 0 for none.</summary>
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 160);
}
