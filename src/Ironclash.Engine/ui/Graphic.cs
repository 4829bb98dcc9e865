namespace Ironclash.Platform.Ui;

/// <summary>Base of drawn UI elements. The final colour is <see cref="Color"/> times <see cref="Tint"/> (set by a button's colour states).</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Multiplier applied by interaction states and fades; white leaves the colour as it is.</summary>
    public Color Tint { get; set; } = Color.White;
    private bool _raycastTarget = true;

    /// <summary>Whether presses on this graphic can be caught (by a button on the same object).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) { return; }
            _raycastTarget = value;
            if (CoversWindow) { NoteLayoutChange(); }
        }
    }

    public Color FinalColor => Color.Multiply(Tint);

    // a window-covering dim that catches presses makes the canvases above it that give way leave the layout
    internal override bool AffectsLayout => CoversWindow;

    private bool CoversWindow => Attached && GameObject.GetComponent<UiRect>() is { CoverWindow: true };
}
