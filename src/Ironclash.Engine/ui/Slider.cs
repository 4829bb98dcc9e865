namespace Ironclash.Platform.Ui;

/// <summary>A horizontal bar from <see cref="MinValue"/> to <see cref="MaxValue"/>; the game uses it for health and aim bars.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float Value { get => _value; set => _value = Math.Clamp(value, MinValue, MaxValue); }
    public Color FillColor { get; set; } = Color.Green;
    public Color BackgroundColor { get; set; } = new(0, 0, 0, 140);
    /// <summary>A thin border around the bar, so it reads on any floor; transparent for none.</summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0);
    /// <summary>Whether a drag changes the value (settings sliders); bars are not interactable.</summary>
    public bool Interactable { get; set; }

    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
}
