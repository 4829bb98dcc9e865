using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>
/// An on-screen stick that appears where a press lands inside its zone, except on a press that
/// lands on the UI. Dragging deflects it up to <see cref="Radius"/> reference pixels. Letting go
/// hides it and returns it to rest. Its keys and gamepad feed the same value, and the larger
/// deflection wins. <see cref="Horizontal"/> is positive to the right and <see cref="Vertical"/> is
/// positive up the screen. The values are ready before the frame's physics steps.
/// Put the object directly under a screen-space canvas, or leave it without one and it brings its
/// own. Its "Base" and "Knob" child images draw it.
/// </summary>
public sealed class FloatingJoystick : Component
{
    public static readonly UiRectangle LowerScreen = new(0f, 0.5f, 1f, 0.5f);
    public static readonly UiRectangle LeftHalf = new(0f, 0f, 0.5f, 1f);
    public static readonly UiRectangle RightHalf = new(0.5f, 0f, 0.5f, 1f);

    private InputSystem? _input;
    private Image? _baseImage;
    private Image? _knobImage;
    private UiRect? _baseRect;
    private UiRect? _knobRect;

    /// <summary>Where presses start the stick: a rectangle in 0..1 of the window, y down.</summary>
    public UiRectangle Zone { get; set; } = LowerScreen;
    /// <summary>Full deflection distance in reference pixels.</summary>
    public float Radius { get; set; } = 90f;
    /// <summary>Fraction of the radius that still reads as rest.</summary>
    public float DeadZone { get; set; } = 0.1f;
    public StickBinding Binding { get; set; } = StickBinding.SinglePlayer;
    public Color BaseColor { get; set; } = new(255, 255, 255, 70);
    public Color KnobColor { get; set; } = new(255, 255, 255, 170);

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;
    /// <summary>The combined deflection, x right and y up, length at most 1.</summary>
    public Vector2 Value { get; private set; }
    /// <summary>The deflection from the touch alone.</summary>
    public Vector2 TouchValue { get; private set; }

    /// <summary>The touch that holds the stick, or null.</summary>
    public int? TouchId { get; private set; }
    /// <summary>True while a touch holds the stick. The stick is drawn only then.</summary>
    public bool Visible => TouchId is not null;
    /// <summary>Where the press landed, in window pixels.</summary>
    public Vector2 BasePosition { get; private set; }
    /// <summary>The knob, in window pixels, clamped to <see cref="RadiusPixels"/> from the base.</summary>
    public Vector2 KnobPosition { get; private set; }
    /// <summary><see cref="Radius"/> in window pixels at the current window size.</summary>
    public float RadiusPixels { get; private set; }

    /// <summary>Makes a named stick under <paramref name="parent"/>, usually a screen-space canvas.</summary>
    public static FloatingJoystick Create(GameObject parent, string name, UiRectangle zone, StickBinding binding)
    {
        var go = parent.CreateChild(name);
        go.SetActive(false);
        var stick = go.AddComponent<FloatingJoystick>();
        stick.Zone = zone;
        stick.Binding = binding;
        go.SetActive(true);
        return stick;
    }

    /// <summary>The portrait battle's single "Floating Joystick1" over the lower screen.</summary>
    public static FloatingJoystick CreateSinglePlayer(GameObject canvas) =>
        Create(canvas, "Floating Joystick1", LowerScreen, StickBinding.SinglePlayer);

    /// <summary>The landscape duel's two sticks: "Floating Joystick1" on the left half, "Floating Joystick2" on the right.</summary>
    public static (FloatingJoystick First, FloatingJoystick Second) CreateDuel(GameObject canvas) =>
        (Create(canvas, "Floating Joystick1", LeftHalf, StickBinding.DuelFirst),
         Create(canvas, "Floating Joystick2", RightHalf, StickBinding.DuelSecond));

    protected internal override void OnEnable()
    {
        BuildVisuals();
        Subscribe();
    }

    protected internal override void OnDisable()
    {
        if (_input is not null) { _input.Polled -= OnPolled; }
        _input = null;
        Release();
        Value = Vector2.Zero;
        ShowVisuals();
    }

    private void Subscribe()
    {
        // the stick may come up before the host adds its devices; they join the same system
        _input = InputSystem.Install(Engine);
        _input.Polled += OnPolled;
    }

    private void OnPolled(Engine engine, InputState input)
    {
        if (!IsActiveAndEnabled) { return; }
        var map = Mapping();
        RadiusPixels = Radius * map.Scale;
        var screen = engine.TryService<Screen>();
        float w = screen?.Width ?? Screen.PortraitWidth, h = screen?.Height ?? Screen.PortraitHeight;

        bool seen = false;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (TouchId == t.Id)
            {
                seen = true;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { Release(); }
                else { Drag(t.Position); }
            }
            else if (TouchId is null && t.Phase == TouchPhase.Began && CanGrab(t, w, h))
            {
                TouchId = t.Id;
                seen = true;
                BasePosition = t.Position;
                Drag(t.Position);
            }
        }
        // a touch the device lost without an end lets go too
        if (!seen) { Release(); }

        Value = StickBinding.Largest(TouchValue, Binding.Read(input));
        ShowVisuals();
    }

    private bool CanGrab(Touch t, float w, float h)
    {
        if (w <= 0 || h <= 0 || !Zone.Contains(t.Position.X / w, t.Position.Y / h)) { return false; }
        if (Engine.TryService<UiSystem>() is { } ui && ui.IsPointerOverUi(t.Position)) { return false; }
        foreach (var other in Engine.FindComponents<FloatingJoystick>())
        {
            if (other != this && other.TouchId == t.Id) { return false; }
        }
        return true;
    }

    private void Drag(Vector2 position)
    {
        Vector2 delta = position - BasePosition;
        float len = delta.Length();
        if (RadiusPixels <= 0f || len <= 0f)
        {
            KnobPosition = BasePosition;
            TouchValue = Vector2.Zero;
            return;
        }
        if (len > RadiusPixels) { delta *= RadiusPixels / len; len = RadiusPixels; }
        KnobPosition = BasePosition + delta;
        float amount = len / RadiusPixels;
        if (amount < DeadZone) { TouchValue = Vector2.Zero; return; }
        // rescale past the dead zone so the value starts from 0 at its edge
        float scaled = DeadZone >= 1f ? 1f : (amount - DeadZone) / (1f - DeadZone);
        // window y points down, the stick's up is positive
        TouchValue = new Vector2(delta.X, -delta.Y) / len * scaled;
    }

    private void Release()
    {
        TouchId = null;
        TouchValue = Vector2.Zero;
        KnobPosition = BasePosition;
    }

    // --- drawing: two circle images under this object, moved to follow the touch

    private Canvas? OwnCanvas() => GameObject.GetComponentInParent<Canvas>();

    /// <summary>How the canvas's reference pixels land in the window; the UI system's own fit when there is one.</summary>
    private CanvasMapping Mapping()
    {
        var canvas = OwnCanvas();
        if (canvas is not null && canvas.RenderMode == CanvasRenderMode.ScreenSpace && Engine.TryService<UiSystem>() is { } ui) { return ui.MappingOf(canvas); }
        var screen = Engine.TryService<Screen>();
        float w = screen?.Width ?? Screen.PortraitWidth, h = screen?.Height ?? Screen.PortraitHeight;
        (float rw, float rh) = canvas is not null ? (canvas.ReferenceWidth, canvas.ReferenceHeight) : (Screen.PortraitWidth, Screen.PortraitHeight);
        return CanvasMapping.Letterbox(rw, rh, w, h);
    }

    private void BuildVisuals()
    {
        if (_baseImage is not null) { return; }
        if (OwnCanvas() is null)
        {
            var canvas = GameObject.AddComponent<Canvas>();
            var screen = Engine.TryService<Screen>();
            if (screen is { Width: > 0, Height: > 0 } && screen.Width > screen.Height)
            {
                canvas.ReferenceWidth = Screen.PortraitHeight;
                canvas.ReferenceHeight = Screen.PortraitWidth;
            }
            canvas.SortOrder = 50;
        }
        if (GameObject.GetComponent<UiRect>() is null) { GameObject.AddComponent<UiRect>().Stretch = true; }
        (_baseRect, _baseImage) = Circle("Base", BaseColor);
        (_knobRect, _knobImage) = Circle("Knob", KnobColor);
        ShowVisuals();
    }

    private (UiRect, Image) Circle(string name, Color color)
    {
        var go = GameObject.CreateChild(name);
        var rect = go.AddComponent<UiRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = go.AddComponent<Image>();
        image.Shape = ImageShape.Circle;
        image.Color = color;
        // the drawn stick must not catch presses itself
        image.RaycastTarget = false;
        return (rect, image);
    }

    private void ShowVisuals()
    {
        if (_baseImage is null || _knobImage is null || _baseRect is null || _knobRect is null) { return; }
        bool show = Visible && IsActiveAndEnabled;
        if (_baseImage.GameObject.ActiveSelf != show) { _baseImage.GameObject.SetActive(show); }
        if (_knobImage.GameObject.ActiveSelf != show) { _knobImage.GameObject.SetActive(show); }
        if (!show) { return; }
        var map = Mapping();
        _baseRect.Size = new Vector2(2f * Radius, 2f * Radius);
        _baseRect.Offset = map.ToReference(BasePosition);
        _knobRect.Size = new Vector2(Radius, Radius);
        _knobRect.Offset = map.ToReference(KnobPosition);
        _baseImage.Color = BaseColor;
        _knobImage.Color = KnobColor;
    }
}
