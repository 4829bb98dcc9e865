namespace Ironclash.Platform.Ui;

/// <summary>Base of drawn UI elements. The final colour is <see cref="Color"/> times <see cref="Tint"/> (set by a button's colour states).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplier applied by interaction states and fades; white leaves the colour as it is.</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Whether presses on this graphic can be caught (by a button on the same object).</summary>
    public bool RaycastTarget { get; set; } = true;

    public Color FinalColor => Color.Multiply(Tint);
}
