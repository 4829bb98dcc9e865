namespace Ironclash.Platform.Ui;

/// <summary>The tints of a button's states, multiplied by <see cref="ColorMultiplier"/>, blended over <see cref="FadeDuration"/> seconds.</summary>
public sealed record ColorBlock
{
    public Color Normal { get; init; } = Color.White;
    public Color Highlighted { get; init; } = new(235, 235, 235);
    public Color Pressed { get; init; } = new(170, 170, 170);
    public Color Selected { get; init; } = new(235, 235, 235);
    public Color Disabled { get; init; } = new(140, 140, 140, 160);
    public float ColorMultiplier { get; init; } = 1f;
    public float FadeDuration { get; init; } = 0.1f;

    public static ColorBlock Default { get; } = new();
}
