using System.Numerics;

namespace Ironclash.Platform.Ui;

/// <summary>
/// Root of a UI tree. Screen-space canvases lay out their children in a reference space
/// (540×960 portrait by default) scaled uniformly to the window; world-space canvases sit at their
/// object's position in the 3D view and are drawn facing the screen. A screen-space canvas that
/// <see cref="FollowsWindowShape"/> is laid out wide in a window wider than tall: its reference space is
/// then <see cref="WideReferenceWidth"/>×<see cref="WideReferenceHeight"/> grown along the window's longer
/// side so it fills the window, and its rectangles take their <see cref="UiRect.Wide"/> placements.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpace;
    private float _referenceWidth = 540f, _referenceHeight = 960f, _wideReferenceWidth = 960f, _wideReferenceHeight = 540f, _pixelsPerUnit = 40f;
    private bool _followsWindowShape, _scaleWithZoom = true, _modal, _givesWay;
    private int _sortOrder;
    private Vector2? _zoomScaleLimits;

    public CanvasRenderMode RenderMode { get => _renderMode; set => Set(ref _renderMode, value); }
    public float ReferenceWidth { get => _referenceWidth; set => Set(ref _referenceWidth, value); }
    public float ReferenceHeight { get => _referenceHeight; set => Set(ref _referenceHeight, value); }
    /// <summary>Screen-space only: lay the canvas out wide in a landscape window (see the class summary).</summary>
    public bool FollowsWindowShape { get => _followsWindowShape; set => Set(ref _followsWindowShape, value); }
    /// <summary>The smallest reference space of the wide layout; the window's aspect grows one side.</summary>
    public float WideReferenceWidth { get => _wideReferenceWidth; set => Set(ref _wideReferenceWidth, value); }
    public float WideReferenceHeight { get => _wideReferenceHeight; set => Set(ref _wideReferenceHeight, value); }
    /// <summary>Whether the last layout was wide; set by the UI system, which raises <see cref="ShapeChanged"/> when it flips.</summary>
    public bool Wide { get; internal set; }
    /// <summary>
    /// Raised by the layout, before the canvas is laid out, the first time and whenever the canvas turns
    /// between tall and wide: what rectangles alone cannot say (a camera's framing, a stick's zone) follows here.
    /// </summary>
    public event Action<Canvas>? ShapeChanged;

    /// <summary>Whether the canvas has been laid out (and <see cref="Wide"/> says its shape) yet.</summary>
    public bool ShapeKnown { get; internal set; }

    internal void RaiseShapeChanged() => ShapeChanged?.Invoke(this);
    /// <summary>Higher draws later (on top) and gets input first.</summary>
    public int SortOrder { get => _sortOrder; set => Set(ref _sortOrder, value); }
    /// <summary>
    /// While live, the keyboard shortcuts of canvases with a lower sort order do not fire (a pause card
    /// over the battle's shot buttons); pointer presses are held back by whatever the canvas covers.
    /// </summary>
    public bool Modal { get => _modal; set => Set(ref _modal, value); }
    /// <summary>
    /// Screen-space only: while a screen canvas drawn beneath this one is modal, or shows a window-covering dim
    /// that catches presses (a live <see cref="UiRect.CoverWindow"/> rectangle with a graphic), this canvas is
    /// left out of the layout: not drawn, and no press, key or focus reaches it; it comes back when that goes.
    /// For a strip kept over every screen (an ad banner) that must not answer past a question or a panel.
    /// </summary>
    public bool GivesWay { get => _givesWay; set => Set(ref _givesWay, value); }
    /// <summary>World-space only: reference pixels per world unit.</summary>
    public float PixelsPerUnit { get => _pixelsPerUnit; set => Set(ref _pixelsPerUnit, value); }
    /// <summary>
    /// World-space only: when true the canvas grows and shrinks with the camera's zoom like the
    /// world around it; when false it keeps the size a screen-space canvas would give it.
    /// </summary>
    public bool ScaleWithZoom { get => _scaleWithZoom; set => Set(ref _scaleWithZoom, value); }
    /// <summary>
    /// World-space only, with <see cref="ScaleWithZoom"/>: the smallest and largest size the zoom may give the
    /// canvas, as fractions of the size a screen-space canvas would give it; null leaves the zoom unbounded.
    /// A zoomed-out view then shrinks the canvas with the world around it, down to a size still legible.
    /// </summary>
    public Vector2? ZoomScaleLimits { get => _zoomScaleLimits; set => Set(ref _zoomScaleLimits, value); }

    internal override bool AffectsLayout => true;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) { return; }
        field = value;
        NoteLayoutChange();
    }
}
