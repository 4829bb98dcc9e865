using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>
/// Replays an input script (docs/input-script.md) as if a person were at the keyboard, mouse, screen
/// and pads. Times are simulated seconds since the engine started (unscaled, so a paused game still
/// runs the script) or frame numbers. Works headless or beside the window's devices.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly List<InputScriptEvent> _events;
    private readonly List<Action> _nextFrame = [];
    private readonly List<Action> _dueNow = [];
    private readonly ContactTracker _contacts = new();
    private InputState _state = new();
    private Engine? _engine;
    private int _cursor;

    private readonly InputScriptParser _parser;

    private ScriptedInputDevice(string source, string text)
    {
        Source = source;
        _parser = new InputScriptParser(source);
        _events = _parser.Parse(text);
    }

    /// <summary>A recording's header lines (<c>!seed 5</c>, <c>!arg --scene</c>, <c>!set key=value</c>), in file order.</summary>
    public IReadOnlyList<(string Name, string Value)> Headers => _parser.Headers;

    /// <summary>The server replies of a recording: at which frame reply N arrived, and its status.</summary>
    public IReadOnlyList<(long Frame, int Number, int Status)> Replies => _parser.Replies;

    /// <summary>How many server requests the recorded run had made when it ended.</summary>
    public int RequestsMade => _parser.RequestsMade;

    /// <summary>The screen size of a recording's first <c>screen</c> line, if it has one.</summary>
    public (int Width, int Height)? FirstScreenSize => _parser.ScreenSizes.Count > 0 ? (_parser.ScreenSizes[0].Width, _parser.ScreenSizes[0].Height) : null;

    /// <summary>The frame of the script's last event (a recording's <c>quit</c>), 0 when it has none.</summary>
    public long LastFrame => _events.Count == 0 ? 0 : _events.Where(e => e.ByFrame).Select(e => (long)e.At).DefaultIfEmpty(0).Max();

    /// <summary>Whether the script sets frame lengths (<c>dt</c> lines, a recording of a window's run).</summary>
    public bool HasFrameSteps => _parser.FrameSteps.Count > 0;

    /// <summary>
    /// The length of frame <paramref name="frame"/> (the first is 1) as the script's <c>dt</c> lines give
    /// it, or null before the first of them.
    /// </summary>
    public float? FrameStep(long frame)
    {
        var steps = _parser.FrameSteps;
        // frames are asked in order: walk on from the last answer
        while (_stepCursor + 1 < steps.Count && steps[_stepCursor + 1].Frame <= frame) { _stepCursor++; }
        while (_stepCursor > 0 && steps[_stepCursor].Frame > frame) { _stepCursor--; }
        return steps.Count == 0 || steps[_stepCursor].Frame > frame ? null : steps[_stepCursor].Seconds;
    }

    private int _stepCursor;

    /// <summary>Whether <c>screen</c> lines resize the engine's screen (a headless replay; a window keeps its own size).</summary>
    public bool AppliesScreenSize { get; set; }

    /// <summary>Exit code of a replay stopped at a typed password, which recordings never hold.</summary>
    public const int PasswordExitCode = 3;

    /// <summary>Where the script came from (a path, or the name given to <see cref="Parse"/>).</summary>
    public string Source { get; }
    public int EventCount => _events.Count;
    /// <summary>All lines have run and nothing is left for the next frame.</summary>
    public bool Finished => _cursor >= _events.Count && _nextFrame.Count == 0;
    /// <summary>Line number of the last event that ran; 0 before the first.</summary>
    public int LastLine { get; private set; }
    /// <summary>Exit code of a run stopped because a pressed button was not there.</summary>
    public const int NoButtonExitCode = 3;
    /// <summary>Why the script stopped the run ("FILE:LINE: no pressable button NAME"); null while it has not.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads a script file; throws <see cref="InputScriptException"/> naming the bad line.</summary>
    public static ScriptedInputDevice Load(string path) => new(path, File.ReadAllText(path));

    public static ScriptedInputDevice Parse(string text, string source = "script") => new(source, text);

    /// <summary>
    /// Adds lines after the ones already read, as if the file went on (tests and consoles feed a
    /// running game this way). A bad line throws and nothing from that text is added.
    /// </summary>
    public void Append(string text) => _events.AddRange(_parser.Parse(text));

    public void Poll(InputState state, Engine engine)
    {
        _state = state;
        _engine = engine;

        // the second halves of taps and clicks from the frame before
        _dueNow.AddRange(_nextFrame);
        _nextFrame.Clear();
        foreach (var a in _dueNow) { a(); }
        _dueNow.Clear();

        double now = engine.Time.UnscaledTime;
        long frame = engine.Time.FrameCount;
        while (_cursor < _events.Count)
        {
            var e = _events[_cursor];
            bool due = e.ByFrame ? frame >= (long)e.At : now + 1e-6 >= e.At;
            if (!due) { break; }
            _cursor++;
            LastLine = e.Line;
            e.Apply(this);
        }
        _contacts.Emit(state.Touches);
    }

    // --- what the lines do, applied to this device's own state

    internal void NextFrame(Action a) => _nextFrame.Add(a);

    internal void KeyDown(Key k)
    {
        if (_state.KeysDown.Add(k)) { _state.KeysPressed.Add(k); }
    }

    internal void KeyUp(Key k)
    {
        if (_state.KeysDown.Remove(k)) { _state.KeysReleased.Add(k); }
    }

    internal void TypeText(string text)
    {
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            _state.TypedCodepoints.Add(char.ConvertToUtf32(text, i));
        }
    }

    internal void KeyBlip(Key k)
    {
        if (_state.KeysDown.Contains(k)) { return; }
        _state.KeysPressed.Add(k);
        _state.KeysReleased.Add(k);
    }

    internal void TypeCodepoints(int[] codes) => _state.TypedCodepoints.AddRange(codes);

    internal void PasswordReached()
    {
        Failure = $"{Source}:{LastLine}: the recording reached a password field; passwords are never recorded, so the replay stops here";
        Log.Info(Failure);
        _engine?.Quit(PasswordExitCode);
    }

    internal void ScreenSize(int width, int height)
    {
        if (AppliesScreenSize && _engine?.TryService<Screen>() is { } screen)
        {
            screen.Width = width;
            screen.Height = height;
        }
        // a window showing a replay takes the recorded size when it changes (the first one it opened with)
        else if (ResizesWindow && _engine?.TryService<IDesktopWindow>() is { } window && _engine.Time.FrameCount > 1)
        {
            window.SetWindowSize(width, height, turnsWithOrientation: false);
        }
    }

    internal void Focus(bool on)
    {
        if (_engine?.TryService<Screen>() is { } screen) { screen.HasFocus = on; }
    }

    /// <summary>Whether <c>screen</c> lines resize the desktop window (a replay watched in a window).</summary>
    public bool ResizesWindow { get; set; }

    internal void MouseMove(Vector2 p)
    {
        _state.MousePosition = p;
        _contacts.Move(0, p);
    }

    internal void MousePress(Vector2? p)
    {
        if (p is { } at) { _state.MousePosition = at; }
        if (_state.MouseDown) { return; }
        _state.MouseDown = true;
        _state.MousePressed = true;
        _contacts.Begin(0, _state.MousePosition);
    }

    internal void MouseRelease(Vector2? p)
    {
        if (p is { } at) { MouseMove(at); }
        if (!_state.MouseDown) { return; }
        _state.MouseDown = false;
        _state.MouseReleased = true;
        _contacts.End(0, _state.MousePosition);
    }

    /// <summary>
    /// Clicks the centre of the topmost visible, interactable button whose object is named
    /// <paramref name="name"/>, through the mouse, so the click is hit-tested like a real one.
    /// </summary>
    internal void PressButton(string name)
    {
        var ui = _engine?.TryService<UiSystem>();
        UiRectangle? target = null;
        if (ui is not null && _engine is not null)
        {
            // a scene loaded at the end of the last frame has not been laid out yet
            ui.Layout(_engine);
            var nodes = ui.Nodes;
            for (int i = nodes.Length - 1; i >= 0 && target is null; i--)
            {
                var n = nodes[i];
                if (n.GameObject.Name != name || !IsPressable(n.GameObject)) { continue; }
                var r = n.Rect;
                if (r.CentreX >= 0f && r.CentreY >= 0f && r.CentreX < ui.LayoutWidth && r.CentreY < ui.LayoutHeight) { target = r; }
            }
        }
        if (target is not { } rect)
        {
            Failure = $"{Source}:{LastLine}: no pressable button {name}";
            Log.Info(Failure);
            _engine?.Quit(NoButtonExitCode);
            return;
        }
        var centre = new Vector2(rect.CentreX, rect.CentreY);
        MousePress(centre);
        NextFrame(() => MouseRelease(null));
    }

    private static bool IsPressable(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { Interactable: true, IsActiveAndEnabled: true }) { return true; }
        }
        return false;
    }

    internal void MouseWheel(float amount) => _state.MouseWheel += amount;

    internal void TouchBegin(int id, Vector2 p) => _contacts.Begin(id, p);
    internal void TouchMove(int id, Vector2 p) => _contacts.Move(id, p);
    internal void TouchEnd(int id, Vector2? p, bool canceled) => _contacts.End(id, p, canceled);

    internal void PadConnect(int pad, bool connected)
    {
        var g = _state.Gamepads[pad];
        g.Connected = connected;
        if (connected) { return; }
        g.LeftStick = Vector2.Zero;
        g.RightStick = Vector2.Zero;
        g.ButtonsDown.Clear();
    }

    internal void PadAxis(int pad, int axis, float value)
    {
        var g = _state.Gamepads[pad];
        g.Connected = true;
        switch (axis)
        {
            case 0: g.LeftStick = g.LeftStick with { X = value }; break;
            case 1: g.LeftStick = g.LeftStick with { Y = value }; break;
            case 2: g.RightStick = g.RightStick with { X = value }; break;
            default: g.RightStick = g.RightStick with { Y = value }; break;
        }
    }

    internal void PadButton(int pad, int button, bool down)
    {
        var g = _state.Gamepads[pad];
        g.Connected = true;
        if (down) { if (g.ButtonsDown.Add(button)) { g.ButtonsPressed.Add(button); } }
        else { g.ButtonsDown.Remove(button); }
    }

    internal void RequestQuit(int code)
    {
        Log.Info($"input script {Source}:{LastLine} asks to quit with code {code}");
        _engine?.Quit(code);
    }
}
