using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ironclash.Platform.Input;

/// <summary>
/// Writes what the players did as an input script (docs/input-script.md) that <see cref="ScriptedInputDevice"/>
/// replays: after the input system has merged every device at a frame's start, the differences to the
/// frame before become <c>@FRAME</c> lines (keys, typed characters, mouse, touches, pads), beside each
/// frame's length when it changes (<c>dt</c>), the screen's size when it changes (<c>screen</c>) and the
/// frame each server reply was applied at (<c>reply</c>). Characters typed while a password field has the
/// focus are written as a <c>password</c> line, never as text. A frame's lines are written at the next
/// frame's start, once it is known where its characters went.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Engine _engine;
    private readonly TextWriter _out;
    private readonly StringBuilder _frame = new();
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _scratch = [];
    private readonly (bool Connected, Vector2 Left, Vector2 Right, HashSet<int> Buttons)[] _pads =
        Enumerable.Range(0, InputState.MaxGamepads).Select(_ => (false, Vector2.Zero, Vector2.Zero, new HashSet<int>())).ToArray();
    private readonly List<int> _chars = [];
    private long _pendingFrame;
    private bool _charsToPassword;
    private Vector2 _mouse;
    private bool _mouseDown;
    private float _dt = -1f;
    private (int W, int H) _screen;
    private bool _focus = true;
    private long _lastFrame;
    private bool _finished;
    private readonly bool _ownsWriter;
    private readonly long _offset;
    private readonly int _requestOffset;

    /// <summary>Starts recording <paramref name="engine"/>'s input into <paramref name="output"/>, after the given header lines (<c>!name value</c>).</summary>
    /// <param name="frameOffset">Frames before the recording's first: a recording that starts at a scene load numbers its frames from that load.</param>
    /// <param name="fromStart">Whether the recording covers the run from its start (its request numbers are the run's); otherwise it counts the requests made after it began.</param>
    public InputRecorder(Engine engine, TextWriter output, IEnumerable<(string Name, string Value)> headers, bool ownsWriter = false, long frameOffset = 0, bool fromStart = true)
    {
        _engine = engine;
        _offset = frameOffset;
        _out = output;
        _ownsWriter = ownsWriter;
        _out.WriteLine("# a recorded session: replay it with --input FILE (headless: --input FILE --headless)");
        foreach (var (name, value) in headers) { _out.WriteLine(value.Length == 0 ? $"!{name}" : $"!{name} {value}"); }
        _out.Flush();
        InputSystem.Install(engine).Polled += OnPolled;
        if (engine.TryService<HttpService>() is { } http)
        {
            // a recording that starts partway through a run counts the requests made from then on
            _requestOffset = fromStart ? 0 : http.LastRequestNumber;
            http.ReplyApplied += OnReply;
        }
    }

    /// <summary>Lines written so far, headers excluded.</summary>
    public int EventLines { get; private set; }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private void Line(string text)
    {
        _frame.Append('@').Append((_engine.Time.FrameCount - _offset).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(text).Append('\n');
        EventLines++;
    }

    private bool PasswordFocused() => _engine.TryService<UiSystem>()?.Focused is { Password: true };

    private void OnPolled(Engine engine, InputState s)
    {
        long frame = engine.Time.FrameCount - _offset;
        FlushPending(endOfFrameFocusIsPassword: PasswordFocused());
        _pendingFrame = frame;
        _lastFrame = frame;
        foreach (var text in _early) { Line(text); }
        _early.Clear();

        float dt = engine.Time.UnscaledDeltaTime;
        if (dt != _dt) { Line("dt " + F(dt)); _dt = dt; }
        if (engine.TryService<Screen>() is { } screen)
        {
            if ((screen.Width, screen.Height) != _screen)
            {
                _screen = (screen.Width, screen.Height);
                Line($"screen {screen.Width} {screen.Height}");
            }
            // a battle pauses while the window is away: a replay has it away at the same frames
            if (screen.HasFocus != _focus)
            {
                _focus = screen.HasFocus;
                Line(_focus ? "focus on" : "focus off");
            }
        }

        Keys(s);
        if (s.TypedCodepoints.Count > 0)
        {
            _chars.AddRange(s.TypedCodepoints);
            _charsToPassword = PasswordFocused();
        }
        Mouse(s);
        for (int i = 0; i < InputState.MaxGamepads; i++) { Pad(i, s.Gamepads[i]); }
    }

    private void Keys(InputState s)
    {
        foreach (var k in s.KeysPressed)
        {
            if (s.KeysDown.Contains(k)) { if (_keys.Add(k)) { Line("key down " + k.ToString()); } }
            else if (!_keys.Contains(k)) { Line("key blip " + k.ToString()); }
        }
        // held without a press this frame (down when the window opened): the replay holds it too
        foreach (var k in s.KeysDown) { if (_keys.Add(k)) { Line("key down " + k.ToString()); } }
        _scratch.Clear();
        foreach (var k in _keys) { if (!s.KeysDown.Contains(k)) { _scratch.Add(k); } }
        foreach (var k in _scratch) { _keys.Remove(k); Line("key up " + k.ToString()); }
    }

    private void Mouse(InputState s)
    {
        bool began = false, ended = false, moved = false;
        Vector2 at = default;
        foreach (var t in s.Touches)
        {
            if (t.Id == 0)
            {
                at = t.Position;
                if (t.Phase == TouchPhase.Began) { began = true; }
                else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { ended = true; }
                else if (t.Phase == TouchPhase.Moved) { moved = true; }
                continue;
            }
            string p = $"{t.Id} {F(t.Position.X)} {F(t.Position.Y)}";
            switch (t.Phase)
            {
                case TouchPhase.Began: Line("touch begin " + p); break;
                case TouchPhase.Moved: Line("touch move " + p); break;
                case TouchPhase.Ended: Line("touch end " + p); break;
                case TouchPhase.Canceled: Line("touch cancel " + p); break;
                default: break;
            }
        }
        string xy = $"{F(at.X)} {F(at.Y)}";
        if (began && ended && !_mouseDown) { Line("mouse blip " + xy); _mouse = at; }
        else if (began && !_mouseDown) { Line("mouse press " + xy); _mouse = at; _mouseDown = true; }
        else if (ended && _mouseDown) { Line("mouse release " + xy); _mouse = at; _mouseDown = false; }
        else if (moved) { Line("mouse move " + xy); _mouse = at; }
        if (s.MousePosition != _mouse)
        {
            Line($"mouse move {F(s.MousePosition.X)} {F(s.MousePosition.Y)}");
            _mouse = s.MousePosition;
        }
        if (s.MouseWheel != 0f) { Line("mouse wheel " + F(s.MouseWheel)); }
    }

    private static readonly string[] Axes = ["leftx", "lefty", "rightx", "righty"];

    private void Pad(int i, GamepadState g)
    {
        ref var was = ref _pads[i];
        if (!g.Connected)
        {
            if (was.Connected) { Line($"pad {i} disconnect"); was = (false, Vector2.Zero, Vector2.Zero, was.Buttons); was.Buttons.Clear(); }
            return;
        }
        bool announced = false;
        float[] now = [g.LeftStick.X, g.LeftStick.Y, g.RightStick.X, g.RightStick.Y];
        float[] before = [was.Left.X, was.Left.Y, was.Right.X, was.Right.Y];
        for (int a = 0; a < 4; a++)
        {
            if (now[a] != before[a] || (!was.Connected && !announced && now[a] != 0f))
            {
                Line($"pad {i} axis {Axes[a]} {F(Math.Clamp(now[a], -1f, 1f))}");
                announced = true;
            }
        }
        foreach (int b in g.ButtonsDown)
        {
            if (was.Buttons.Add(b)) { Line($"pad {i} button {GamepadButtons.NameOf(b)} down"); announced = true; }
        }
        _scratchButtons.Clear();
        foreach (int b in was.Buttons) { if (!g.ButtonsDown.Contains(b)) { _scratchButtons.Add(b); } }
        foreach (int b in _scratchButtons) { was.Buttons.Remove(b); Line($"pad {i} button {GamepadButtons.NameOf(b)} up"); }
        if (!was.Connected && !announced) { Line($"pad {i} connect"); }
        was.Connected = true;
        was.Left = g.LeftStick;
        was.Right = g.RightStick;
    }

    private readonly List<int> _scratchButtons = [];

    private readonly List<string> _early = [];

    private void OnReply(HttpRequest request)
    {
        // a reply to a request made before the recording began has no place in it
        if (request.Number <= _requestOffset) { return; }
        string text = $"reply {request.Number - _requestOffset} {request.StatusCode}";
        // applied at this frame's start; before the input's poll of it, it waits for the frame before to be written
        if (_engine.Time.FrameCount - _offset != _pendingFrame) { _early.Add(text); } else { Line(text); }
    }

    private void FlushPending(bool endOfFrameFocusIsPassword)
    {
        if (_chars.Count > 0)
        {
            if (_charsToPassword || endOfFrameFocusIsPassword)
            {
                _frame.Append('@').Append(_pendingFrame.ToString(CultureInfo.InvariantCulture)).Append(" password\n");
            }
            else
            {
                _frame.Append('@').Append(_pendingFrame.ToString(CultureInfo.InvariantCulture)).Append(" chars");
                foreach (int c in _chars) { _frame.Append(' ').Append(c.ToString(CultureInfo.InvariantCulture)); }
                _frame.Append('\n');
            }
            EventLines++;
            _chars.Clear();
        }
        if (_frame.Length == 0) { return; }
        _out.Write(_frame);
        _out.Flush();
        _frame.Clear();
    }

    /// <summary>Writes what the frame under way has had so far, without ending the recording (a crash report takes it as it is).</summary>
    public void FlushNow() => FlushPending(PasswordFocused());

    /// <summary>Ends the recording at the frame the run stopped with a <c>quit</c> line of its exit code, so a replay stops there too.</summary>
    public void Finish(int exitCode)
    {
        if (_finished) { return; }
        _finished = true;
        FlushPending(PasswordFocused());
        if (_engine.TryService<HttpService>() is { } http && http.LastRequestNumber > _requestOffset)
        {
            // replies still on their way when the run ended never reached it: a replay holds them back too
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@{Math.Max(1, _lastFrame)} requests {http.LastRequestNumber - _requestOffset}"));
        }
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"@{Math.Max(1, _lastFrame)} quit {exitCode}"));
        _out.Flush();
    }

    public void Dispose()
    {
        if (_engine.TryService<InputSystem>() is { } input) { input.Polled -= OnPolled; }
        if (_engine.TryService<HttpService>() is { } http) { http.ReplyApplied -= OnReply; }
        if (_ownsWriter) { _out.Dispose(); }
    }
}
