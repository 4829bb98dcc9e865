using System.Numerics;

namespace Ironclash.Platform.Ui;

/// <summary>
/// Lays out the live canvases (again only when something that places them changed), routes pointer presses to buttons and sliders, runs keyboard
/// shortcuts, moves the keyboard and pad focus (<see cref="FocusOrder"/>) and drives the buttons' colour states. Runs at frame start, so click handlers run
/// before the frame step and other code can ask whether a touch belongs to the UI. Screen-space
/// canvases map their reference space uniformly into the window, centred; world-space canvases sit
/// where the view camera projects their object. Draw order: world canvases, then screen canvases,
/// each group by <see cref="Canvas.SortOrder"/>; inside a canvas parents before children and later
/// siblings on top. Hit tests walk the same order backwards.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private const float ShortcutFlashSeconds = 0.12f;

    private readonly List<Canvas> _canvases = [];
    private readonly List<Button> _buttons = [];
    private readonly List<Camera> _cameras = [];
    private readonly Dictionary<int, Press> _presses = [];
    private readonly Dictionary<Button, Fade> _fades = [];
    private readonly Dictionary<string, Key> _keyNames = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<int> _scratchIds = [];
    private readonly List<Key> _keysHandled = [];
    private readonly List<int> _padsHandled = [];
    private readonly List<int> _typedScratch = [];
    private UiNode[] _nodes = new UiNode[256];
    // per node: its rectangle in its canvas's reference pixels, before the mapping; the parent's rectangle and
    // the mapping it was laid out in (what placing its subtree again starts from); the end of its subtree
    private UiRectangle[] _referenceRects = new UiRectangle[256];
    private UiRectangle[] _parentRects = new UiRectangle[256];
    private CanvasMapping[] _parentMaps = new CanvasMapping[256];
    private int[] _subtreeEnds = new int[256];
    private int _nodeCount;
    // what the last full layout was made for: the engine's change count (-1: redo it), its engine and view camera
    private long _laidOut = -1;
    private Engine? _laidEngine;
    private Camera? _laidCamera;
    private bool _mapFollowsWindow;
    // the canvas being laid out shows a window-covering dim that catches presses
    private bool _coverSeen;
    private readonly List<LaidCanvas> _worldCanvases = [];
    private long _frame;
    private double _clock;
    private Button? _hovered;

    /// <summary>Returns the engine's UI system, creating and registering it when there is none.</summary>
    public static UiSystem Install(Engine engine)
    {
        var ui = engine.TryService<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem();
            engine.SetService(ui);
        }
        return ui;
    }

    /// <summary>Camera that places world-space canvases; when null the one tagged "MainCamera", else the live camera of lowest depth.</summary>
    public Camera? WorldCamera { get; set; }
    /// <summary>The button shown in its selected colour while nothing else happens to it.</summary>
    public Button? Selected { get; set; }
    /// <summary>The back key went down this frame: Esc, or any gamepad's back button.</summary>
    public bool BackPressed { get; private set; }
    /// <summary>A button (a panel's back button, the home button) took this frame's back press; the rest of the game leaves it alone.</summary>
    public bool BackTaken { get; private set; }
    /// <summary>The text field that takes typing, or null; a press anywhere else clears it.</summary>
    public InputField? Focused { get; set; }
    public int LayoutWidth { get; private set; } = Screen.PortraitWidth;
    public int LayoutHeight { get; private set; } = Screen.PortraitHeight;

    /// <summary>How many layouts were made anew (the others only moved the world-space canvases or kept all).</summary>
    internal int FullLayouts { get; private set; }

    /// <summary>The laid-out objects in draw order, as of the last <see cref="Layout(Engine)"/>.</summary>
    public ReadOnlySpan<UiNode> Nodes => _nodes.AsSpan(0, _nodeCount);

    void IEngineSystem.FrameStart(Engine engine)
    {
        _frame++;
        _clock += engine.Time.UnscaledDeltaTime;
        Layout(engine);
        var input = engine.TryService<InputState>();
        BackPressed = input is not null && IsBackPressed(input);
        BackTaken = false;
        if (input is not null)
        {
            RoutePointers(input);
            FeedFocusedField(input);
            RunShortcuts(input);
            RunFocus(input, engine.Time.UnscaledDeltaTime);
            _hovered = HoveredButton(input);
        }
        else
        {
            _presses.Clear();
            _hovered = null;
            FocusRing = null;
        }
        DriveButtonStates(engine.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// True when a shown modal canvas (a full-screen ad, a pause card) lies above the canvas that holds
    /// <paramref name="go"/>: keys the object reads itself are not its own then.
    /// </summary>
    public bool ModalAbove(GameObject go)
    {
        Canvas? own = null;
        for (var t = go.Transform; t is not null && own is null; t = t.Parent) { own = t.GameObject.GetComponent<Canvas>(); }
        int order = own?.SortOrder ?? int.MinValue;
        foreach (var c in _canvases)
        {
            if (c != own && c.Modal && c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.ScreenSpace && c.SortOrder > order) { return true; }
        }
        return false;
    }

    // --- pointer routing

    /// <summary>True when the topmost UI element under this window point catches presses.</summary>
    public bool IsPointerOverUi(Vector2 windowPos) => HitTest(windowPos) >= 0;

    /// <summary>True while the touch with this id is a press that began on the UI (the sticks leave those alone).</summary>
    public bool IsTouchConsumed(int touchId) => _presses.TryGetValue(touchId, out var p) && p.OnUi;

    /// <summary>
    /// Whether the UI owns this touch: a tracked press that began on it, or a press that begins
    /// over it now (so the answer is right even before this frame's routing ran).
    /// </summary>
    public bool ClaimsTouch(Touch touch)
    {
        if (_presses.TryGetValue(touch.Id, out var p) && p.Frame == _frame && touch.Phase != TouchPhase.Began) { return p.OnUi; }
        if (touch.Phase == TouchPhase.Began) { return IsPointerOverUi(touch.Position); }
        return IsTouchConsumed(touch.Id);
    }

    /// <summary>The interactable button under a window point, or null.</summary>
    public Button? ButtonAt(Vector2 windowPos) => ButtonOf(HitTest(windowPos));

    private void RoutePointers(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                {
                    int hit = HitTest(t.Position);
                    if (Focused is not null && (hit < 0 || !IsInside(_nodes[hit].GameObject, Focused.GameObject))) { Focused = null; }
                    var press = new Press { OnUi = hit >= 0, Button = ButtonOf(hit), Slider = SliderOf(hit), Frame = _frame, Over = true };
                    _presses[t.Id] = press;
                    if (press.Slider is not null) { DragSlider(press.Slider, t.Position); }
                    break;
                }
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_presses.TryGetValue(t.Id, out var held))
                    {
                        held.Frame = _frame;
                        if (held.Button is not null) { held.Over = ButtonOf(HitTest(t.Position)) == held.Button; }
                        if (held.Slider is not null && t.Phase == TouchPhase.Moved) { DragSlider(held.Slider, t.Position); }
                        _presses[t.Id] = held;
                    }
                    break;
                case TouchPhase.Ended:
                    if (_presses.Remove(t.Id, out var ended) && ended.Button is not null && ButtonOf(HitTest(t.Position)) == ended.Button)
                    {
                        ended.Button.Click();
                    }
                    break;
                case TouchPhase.Canceled:
                    _presses.Remove(t.Id);
                    break;
            }
        }
        // a touch that vanished without an end is dropped without a click
        _scratchIds.Clear();
        foreach (var kv in _presses) { if (kv.Value.Frame != _frame) { _scratchIds.Add(kv.Key); } }
        foreach (int id in _scratchIds) { _presses.Remove(id); }
    }

    private Button? HoveredButton(InputState input)
    {
        var b = ButtonAt(input.MousePosition);
        if (b is null) { return null; }
        // while something else is held, hovering does not light other buttons
        foreach (var kv in _presses) { if (kv.Value.OnUi && kv.Value.Button != b) { return null; } }
        return b;
    }

    private static void DragSlider(Slider slider, Vector2 windowPos)
    {
        if (!slider.Interactable || !slider.IsActiveAndEnabled) { return; }
        var rect = slider.Engine.Ui().ScreenRectOf(slider.GameObject);
        if (rect is not { Width: > 0f } r) { return; }
        float t = Math.Clamp((windowPos.X - r.X) / r.Width, 0f, 1f);
        slider.Value = slider.MinValue + t * (slider.MaxValue - slider.MinValue);
    }

    /// <summary>Index of the topmost node under the point that catches presses, or -1.</summary>
    private int HitTest(Vector2 p)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref readonly var n = ref _nodes[i];
            if (!n.Rect.Contains(p.X, p.Y)) { continue; }
            if (IsRaycastTarget(n)) { return i; }
        }
        return -1;
    }

    private static bool IsRaycastTarget(in UiNode n)
    {
        var comps = n.GameObject.Components;
        bool world = n.Canvas.RenderMode == CanvasRenderMode.WorldSpace;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) { continue; }
            switch (c)
            {
                case Button: return true;
                case Slider s when s.Interactable: return true;
                // labels and bars floating over the battlefield must not swallow stick touches
                case Graphic g when g.RaycastTarget && !world: return true;
            }
        }
        return false;
    }

    /// <summary>The interactable button on the hit object or its nearest ancestor inside the canvas.</summary>
    private Button? ButtonOf(int node)
    {
        if (node < 0) { return null; }
        var n = _nodes[node];
        for (var t = n.GameObject.Transform; t is not null; t = t.Parent)
        {
            var b = LiveComponent<Button>(t.GameObject);
            if (b is not null) { return b.Interactable ? b : null; }
            if (t.GameObject == n.Canvas.GameObject) { break; }
        }
        return null;
    }

    private Slider? SliderOf(int node)
    {
        if (node < 0) { return null; }
        var s = LiveComponent<Slider>(_nodes[node].GameObject);
        return s is { Interactable: true } ? s : null;
    }

    private static T? LiveComponent<T>(GameObject go) where T : Component
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) { if (comps[i] is T t && t.IsActiveAndEnabled) { return t; } }
        return null;
    }

    // --- text fields

    private void FeedFocusedField(InputState input)
    {
        var field = Focused;
        if (field is null) { return; }
        if (field.IsDestroyed || !field.IsActiveAndEnabled || !field.Interactable) { Focused = null; return; }
        int backspaces = input.KeysPressed.Contains(Key.Backspace) ? 1 : 0;
        var typed = input.TypedCodepoints;
        int tab = typed.IndexOf('\t');
        if (tab < 0)
        {
            // a Tab the device did not place among the characters goes first: a Tab and the first letter
            // after it land in one frame more often than a last letter and the Tab
            if (input.KeysPressed.Contains(Key.Tab)) { Focused = field = NextField(field); }
            if (typed.Count > 0 || backspaces > 0) { field.Type(typed, backspaces); }
            return;
        }
        // the device said where the Tab fell: what came before it stays, the rest goes to the next field
        _typedScratch.Clear();
        for (int i = 0; i < typed.Count; i++)
        {
            if (typed[i] != '\t') { _typedScratch.Add(typed[i]); continue; }
            if (_typedScratch.Count > 0) { field.Type(_typedScratch, 0); }
            _typedScratch.Clear();
            Focused = field = NextField(field);
        }
        if (_typedScratch.Count > 0 || backspaces > 0) { field.Type(_typedScratch, backspaces); }
    }

    // the next live field in draw order, wrapping round; the field itself when it is the only one
    private InputField NextField(InputField from)
    {
        InputField? first = null;
        bool passed = false;
        for (int i = 0; i < _nodeCount; i++)
        {
            var f = LiveComponent<InputField>(_nodes[i].GameObject);
            if (f is null || !f.Interactable) { continue; }
            if (passed) { return f; }
            first ??= f;
            if (f == from) { passed = true; }
        }
        return first ?? from;
    }

    private static bool IsInside(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t is not null; t = t.Parent) { if (t.GameObject == ancestor) { return true; } }
        return false;
    }

    // keys that type into a focused field do not also press buttons
    private static bool TypesText(Key key) => key is >= Key.A and <= Key.Num9 or Key.Space or Key.Backspace or Key.Tab;

    // --- keyboard shortcuts

    private static bool IsBackPressed(InputState input)
    {
        if (input.KeysPressed.Contains(Key.Escape)) { return true; }
        foreach (var pad in input.Gamepads) { if (pad.ButtonsPressed.Contains(GamepadButtons.Back)) { return true; } }
        return false;
    }

    private static bool AnyPadPressed(InputState input)
    {
        foreach (var pad in input.Gamepads) { if (pad.ButtonsPressed.Count > 0) { return true; } }
        return false;
    }

    private void RunShortcuts(InputState input)
    {
        if (input.KeysPressed.Count == 0 && !AnyPadPressed(input)) { return; }
        _keysHandled.Clear();
        _padsHandled.Clear();
        int floor = int.MinValue;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.Modal && c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.ScreenSpace) { floor = Math.Max(floor, c.SortOrder); }
        }
        // a modal canvas owns the back key: what lies beneath (a quit on the back key) must not act on it
        if (floor > int.MinValue && BackPressed) { BackTaken = true; }
        // topmost first, so two buttons sharing a key (a back key on stacked panels) click once
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            var b = LiveComponent<Button>(_nodes[i].GameObject);
            if (b is null || !b.Interactable || _nodes[i].Canvas.SortOrder < floor) { continue; }
            if (!ShortcutPressed(b, input)) { continue; }
            if (b.Click())
            {
                if (b.Shortcut is not null && ParseKey(b.Shortcut) == Key.Escape) { BackTaken = true; }
                var f = FadeOf(b);
                f.FlashUntil = _clock + ShortcutFlashSeconds;
                _fades[b] = f;
            }
        }
    }

    // the back key is Esc or a pad's back button; each key or pad button clicks the topmost button only
    private bool ShortcutPressed(Button b, InputState input)
    {
        if (b.Shortcut is not null)
        {
            var key = ParseKey(b.Shortcut);
            bool down = key == Key.Escape ? BackPressed : key != Key.None && input.KeysPressed.Contains(key);
            // keys that type into a focused field do not also press buttons
            if (down && Focused is not null && TypesText(key)) { down = false; }
            if (down && !_keysHandled.Contains(key))
            {
                _keysHandled.Add(key);
                return true;
            }
        }
        if (b.GamepadShortcut >= 0 && b.GamepadIndex >= 0 && b.GamepadIndex < input.Gamepads.Length
            && input.Gamepads[b.GamepadIndex].ButtonsPressed.Contains(b.GamepadShortcut))
        {
            int id = b.GamepadIndex * GamepadButtons.Count + b.GamepadShortcut;
            if (!_padsHandled.Contains(id))
            {
                _padsHandled.Add(id);
                return true;
            }
        }
        return false;
    }

    /// <summary>Maps a shortcut name ("Q", "space", "1", "Esc") to a key; None when unknown.</summary>
    public Key ParseKey(string name)
    {
        if (_keyNames.TryGetValue(name, out var k)) { return k; }
        k = ParseKeyName(name);
        if (k == Key.None) { Log.Warn($"unknown shortcut key '{name}'"); }
        _keyNames[name] = k;
        return k;
    }

    public static Key ParseKeyName(string name)
    {
        string n = name.Trim();
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) { return Key.Num0 + (n[0] - '0'); }
        if (n.Equals("Esc", StringComparison.OrdinalIgnoreCase)) { return Key.Escape; }
        if (n.Equals("Return", StringComparison.OrdinalIgnoreCase)) { return Key.Enter; }
        return Enum.TryParse<Key>(n, ignoreCase: true, out var k) && Enum.IsDefined(k) ? k : Key.None;
    }

    // --- colour states

    private void DriveButtonStates(float dt)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            var state = StateOf(b);
            b.State = state;
            var colors = b.Colors;
            var target = Scale(state switch
            {
                ButtonState.Disabled => colors.Disabled,
                ButtonState.Pressed => colors.Pressed,
                ButtonState.Highlighted => colors.Highlighted,
                ButtonState.Selected => colors.Selected,
                _ => colors.Normal,
            }, colors.ColorMultiplier);
            var graphic = b.TargetGraphic ?? b.GetComponent<Graphic>();
            var f = FadeOf(b);
            if (f.LastFrame != _frame - 1 || graphic is null) { f.From = target; f.Target = target; f.Elapsed = float.MaxValue; }
            else if (target != f.Target) { f.From = graphic.Tint; f.Target = target; f.Elapsed = 0f; }
            else if (f.Elapsed < float.MaxValue) { f.Elapsed += dt; }
            f.LastFrame = _frame;
            _fades[b] = f;
            if (graphic is not null)
            {
                float k = colors.FadeDuration <= 0f ? 1f : Math.Clamp(f.Elapsed / colors.FadeDuration, 0f, 1f);
                graphic.Tint = Color.Lerp(f.From, f.Target, k);
            }
        }
        if (_fades.Count > _buttons.Count * 2 + 32) { PruneFades(); }
    }

    private ButtonState StateOf(Button b)
    {
        if (!b.Interactable) { return ButtonState.Disabled; }
        if (_fades.TryGetValue(b, out var f) && f.FlashUntil > _clock) { return ButtonState.Pressed; }
        foreach (var kv in _presses) { if (kv.Value.Button == b && kv.Value.Over) { return ButtonState.Pressed; } }
        if (_hovered == b || (FocusVisible && FocusTarget == b)) { return ButtonState.Highlighted; }
        if (Selected == b) { return ButtonState.Selected; }
        return ButtonState.Normal;
    }

    private Fade FadeOf(Button b) => _fades.TryGetValue(b, out var f) ? f : new Fade { LastFrame = -10 };

    private void PruneFades()
    {
        var dead = new List<Button>();
        foreach (var kv in _fades) { if (kv.Value.LastFrame != _frame) { dead.Add(kv.Key); } }
        foreach (var b in dead) { _fades.Remove(b); }
    }

    private static Color Scale(Color c, float m) =>
        m == 1f ? c : Color.FromFloats(c.Rf * m, c.Gf * m, c.Bf * m, c.Af * m);

    /// <summary>A world-space canvas of the last full layout: its nodes and the mapping they were placed with.</summary>
    private readonly record struct LaidCanvas(Canvas Canvas, int Start, int End, CanvasMapping Map, UiRectangle Root);

    private struct Press
    {
        public bool OnUi;
        public bool Over;
        public Button? Button;
        public Slider? Slider;
        public long Frame;
    }

    private struct Fade
    {
        public Color From;
        public Color Target;
        public float Elapsed;
        public long LastFrame;
        public double FlashUntil;
    }
}
