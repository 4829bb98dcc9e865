namespace Ironclash.Platform.Ui;

/// <summary>A text label, drawn with the game font and a thin dark shadow.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
    /// <summary>Wraps at the rectangle's width when true.</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Width in reference pixels of a dark rim around the letters (0: none), for text over bright, busy ground.</summary>
    public float Outline { get; set; }

    public Text() { RaycastTarget = false; }
}
