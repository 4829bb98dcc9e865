using System.Numerics;

namespace Ironclash.Platform.Ui;

/// <summary>
/// Rectangle of a UI element inside its parent's rectangle, in reference pixels with y pointing down.
/// The anchor picks a point of the parent (0,0 top-left .. 1,1 bottom-right), the pivot the matching
/// point of this rectangle, and <see cref="Offset"/> moves it from there.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchor = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _offset, _size = new(100f, 40f);
    private bool _stretch, _coverWindow, _fitWhenWide;
    private float _inset, _scale = 1f;
    private UiPlacement? _wide;

    public Vector2 Anchor { get => _anchor; set => Set(ref _anchor, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 Offset { get => _offset; set => Set(ref _offset, value); }
    public Vector2 Size { get => _size; set => Set(ref _size, value); }
    /// <summary>When set, the rectangle stretches over the whole parent rectangle (minus <see cref="Inset"/>) and Size is ignored.</summary>
    public bool Stretch { get => _stretch; set => Set(ref _stretch, value); }
    public float Inset { get => _inset; set => Set(ref _inset, value); }
    /// <summary>
    /// When set, the rectangle covers the whole window, the letterbox strips of its canvas included
    /// (dims behind pop-ups); Size, Stretch and the parent's rectangle are ignored.
    /// </summary>
    public bool CoverWindow
    {
        get => _coverWindow;
        set
        {
            if (_coverWindow == value) { return; }
            _coverWindow = value;
            // a window-covering dim decides which canvases give way: the whole layout is made anew
            NoteLayoutChange();
        }
    }
    /// <summary>Uniform scale about the pivot, for pop and pulse animations.</summary>
    public float Scale { get => _scale; set => Set(ref _scale, value); }
    /// <summary>
    /// Where the rectangle sits instead while its canvas is laid out wide (<see cref="Canvas.Wide"/>);
    /// null keeps the same placement in both shapes.
    /// </summary>
    public UiPlacement? Wide { get => _wide; set => Set(ref _wide, value); }
    /// <summary>
    /// On a wide canvas the rectangle and everything under it keep their tall layout, scaled down as one
    /// (text included) to fit the box of the wide placement (the parent when there is none), centred in it.
    /// For panels made for a portrait screen that have no wide arrangement of their own.
    /// </summary>
    public bool FitWhenWide { get => _fitWhenWide; set => Set(ref _fitWhenWide, value); }

    // a rectangle that is not laid out now (no canvas, or under an inactive object) is read afresh when it is
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) { return; }
        field = value;
        NoteRectMoved();
    }

    /// <summary>
    /// The rectangle, and the mapping its children are laid out with: <paramref name="map"/> itself, or on a
    /// wide canvas for a <see cref="FitWhenWide"/> rectangle, a mapping of its own scaled to fit.
    /// </summary>
    public UiRectangle Resolve(UiRectangle parent, bool wide, ref CanvasMapping map)
    {
        if (!wide || !FitWhenWide) { return Resolve(parent, wide); }
        var tall = Resolve(parent, wide: false);
        var box = Wide is not null ? Resolve(parent, wide: true) : parent;
        if (tall.Width <= 0f || tall.Height <= 0f) { return box; }
        float k = MathF.Min(1f, MathF.Min(box.Width / tall.Width, box.Height / tall.Height));
        float x = box.X + (box.Width - tall.Width * k) / 2f, y = box.Y + (box.Height - tall.Height * k) / 2f;
        map = new CanvasMapping(map.ToWindow(new Vector2(x, y)), map.Scale * k);
        return new UiRectangle(0f, 0f, tall.Width, tall.Height);
    }

    /// <summary>The rectangle in reference pixels given the parent's rectangle, on a tall canvas.</summary>
    public UiRectangle Resolve(UiRectangle parent) => Resolve(parent, wide: false);

    /// <summary>The rectangle in reference pixels given the parent's rectangle, with the wide placement when <paramref name="wide"/> and there is one.</summary>
    public UiRectangle Resolve(UiRectangle parent, bool wide)
    {
        var p = wide && Wide is { } w ? w : new UiPlacement(Anchor, Pivot, Offset, Size, Stretch, Inset);
        if (p.Stretch && p.Margins != Vector4.Zero)
        {
            var m = p.Margins;
            return new UiRectangle(parent.X + m.X, parent.Y + m.Y, parent.Width - m.X - m.Z, parent.Height - m.Y - m.W).ScaledAboutCentre(Scale);
        }
        if (p.Stretch)
        {
            return new UiRectangle(parent.X + p.Inset, parent.Y + p.Inset, parent.Width - 2 * p.Inset, parent.Height - 2 * p.Inset).ScaledAboutCentre(Scale);
        }
        float ax = parent.X + parent.Width * p.Anchor.X + p.Offset.X;
        float ay = parent.Y + parent.Height * p.Anchor.Y + p.Offset.Y;
        float width = p.Size.X * Scale, height = p.Size.Y * Scale;
        if (p.StretchWidth) { return new UiRectangle(parent.X + p.Inset, ay - height * p.Pivot.Y, parent.Width - 2 * p.Inset, height); }
        return new UiRectangle(ax - width * p.Pivot.X, ay - height * p.Pivot.Y, width, height);
    }
}
