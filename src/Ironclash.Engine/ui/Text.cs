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

    public Text() { RaycastTarget = false; }
}
