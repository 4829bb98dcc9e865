/*
 * Turns script text into events that carry a delegate for a ScriptedInputDevice, to be run later,
 * since nothing here touches a device. Parse feeds lines to ParseLine, which reads the time
 * through ParseTime, picks a handler by the first word, and ends in Add or in one of the public
 * lists (headers, frame lengths, screen sizes, replies). The held keys, touches, buttons and both
 * clocks live in fields that persist between Parse calls, so a script given in pieces must be
 * passed in order to the same instance. The first bad line throws InputScriptException and ends
 * the parse.
 */
using System.Globalization;
using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>
/// Reads the input script format (docs/input-script.md): one timed event per line. It also plays the
/// script through in its head, so "touch move 2" before "touch begin 2" fails here, naming the line,
/// instead of doing nothing at run time.
/// </summary>
internal sealed class InputScriptParser
{
    /// <summary>
    /// The position in this array is the axis number handed to PadAxis, so the order matters as
    /// much as the names. InputRecorder writes the same four names.
    /// </summary>
    private static readonly string[] AxisNames = ["leftx", "lefty", "rightx", "righty"];

    /// <summary>
    /// A label for error messages; the text itself comes in through Parse.
    /// </summary>
    private readonly string _source;
    /// <summary>
    /// Holds the events of the current Parse call, in file order.
    /// </summary>
    private readonly List<InputScriptEvent> _events = [];
    /// <summary>
    /// Keys held at this point of the script. "down" adds and "up" removes; "tap" and "blip" check
    /// it without changing it, because they bring their own release.
    /// </summary>
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<int> _touches = [];
    /// <summary>
    /// Keyed by resolved button number, so "a", "south" and "0" on one pad count as the same
    /// button.
    /// </summary>
    private readonly HashSet<(int Pad, int Button)> _buttons = [];
    private bool _mouseDown;
    /// <summary>
    /// Set by the first line that is not blank, a comment or a header, and closes the header
    /// section for good, across later Parse calls too.
    /// </summary>
    private bool _eventsBegun;
    private double _lastSeconds;
    private long _lastFrame;
    private int _line;

    public InputScriptParser(string source) => _source = source;

    /// <summary>The recording's header lines (<c>!name value</c>), in file order.</summary>
    public List<(string Name, string Value)> Headers { get; } = [];
    /// <summary>Each <c>dt</c> line: from this frame on, frames last this long.</summary>
    public List<(long Frame, float Seconds)> FrameSteps { get; } = [];
    /// <summary>How many server requests the recorded run had made by its end (its <c>requests</c> line): replies to those it never saw stay unseen.</summary>
    public int RequestsMade { get; private set; }
    /// <summary>Each <c>screen</c> line: from this frame on, the screen is this large.</summary>
    public List<(long Frame, int Width, int Height)> ScreenSizes { get; } = [];
    /// <summary>Each <c>reply</c> line: the server reply with this number arrived at this frame with this status.</summary>
    public List<(long Frame, int Number, int Status)> Replies { get; } = [];

    /// <summary>Reads more lines, carrying on from what was read before (times, held keys, line numbers).</summary>
    public List<InputScriptEvent> Parse(string text)
    {
        // The events alone start afresh. Headers, FrameSteps, ScreenSizes and Replies keep growing
        // over repeated calls.
        _events.Clear();
        using var reader = new StringReader(text);
        string? raw;
        while ((raw = reader.ReadLine()) is not null)
        {
            // Counted before parsing, so the first line is 1 and blank or comment lines count too,
            // which keeps error messages in step with the file.
            _line++;
            ParseLine(raw);
        }
        // A copy, so the next call's Clear does not empty the list already handed out.
        return [.. _events];
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and it also
    /// works inside a switch expression.
    /// </summary>
    private InputScriptException Fail(string problem) => new(_source, _line, problem);

    private void ParseLine(string raw)
    {
        // Trimming also drops blanks at the end of a "type" line; trailing spaces can be given
        // with "chars 32" instead.
        string line = raw.Trim();
        if (line.Length == 0 || line[0] == '#') { return; }
        if (line[0] == '!')
        {
            if (_eventsBegun) { throw Fail("header lines (!name value) come before the first event"); }
            int sp = line.IndexOf(' ');
            string name = sp < 0 ? line[1..] : line[1..sp];
            if (name.Length == 0) { throw Fail("a header line needs a name after '!'"); }
            // The name is lower-cased and the value keeps its case: "!Mode Fast" gives ("mode",
            // "Fast"). A bare "!mode" gives an empty value, which is how InputRecorder writes one.
            Headers.Add((name.ToLowerInvariant(), sp < 0 ? "" : line[(sp + 1)..].Trim()));
            return;
        }
        _eventsBegun = true;

        int space = line.IndexOfAny([' ', '\t']);
        string timeToken = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].TrimStart();
        (bool byFrame, double at) = ParseTime(timeToken);
        if (rest.Length == 0) { throw Fail("an event is missing after the time"); }

        // free text runs to the end of the line, so it may hold '#'
        if (rest.StartsWith("type", StringComparison.OrdinalIgnoreCase) && (rest.Length == 4 || char.IsWhiteSpace(rest[4])))
        {
            // Skips the word and exactly one blank after it, so further blanks belong to the text:
            // "type  hi" with two spaces types " hi".
            string typed = rest.Length > 5 ? rest[5..] : "";
            if (typed.Length == 0) { throw Fail("type needs some text"); }
            Add(byFrame, at, rest, d => d.TypeText(typed));
            return;
        }

        // A '#' opens a comment here only after a blank, so one inside a word stays. The rest
        // begins with a non-blank character, so the cut leaves at least one and t[0] below exists.
        int hash = rest.IndexOf(" #", StringComparison.Ordinal);
        if (hash < 0) { hash = rest.IndexOf("\t#", StringComparison.Ordinal); }
        if (hash >= 0) { rest = rest[..hash].TrimEnd(); }
        string[] t = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        switch (t[0].ToLowerInvariant())
        {
            case "key": ParseKey(byFrame, at, rest, t); break;
            case "mouse": ParseMouse(byFrame, at, rest, t); break;
            case "touch": ParseTouch(byFrame, at, rest, t); break;
            case "pad": ParsePad(byFrame, at, rest, t); break;
            case "press":
            {
                Expect(t, 2, 2, "press NAME");
                // Needs the button up but leaves _mouseDown as it is, so "press" lines can follow
                // one another.
                if (_mouseDown) { throw Fail("the mouse button is already down"); }
                string name = t[1];
                Add(byFrame, at, rest, d => d.PressButton(name));
                break;
            }
            case "chars":
            {
                if (t.Length < 2) { throw Fail("chars needs one or more character codes"); }
                var codes = new int[t.Length - 1];
                for (int i = 1; i < t.Length; i++)
                {
                    codes[i - 1] = Int(t[i], "character code");
                    // Accepts Unicode code points from 1 up, except the surrogate halves. An emoji
                    // is one code, such as 128512; its UTF-16 half 55357 (0xD83D) is refused.
                    if (codes[i - 1] is < 1 or > 0x10FFFF || codes[i - 1] is >= 0xD800 and <= 0xDFFF) { throw Fail($"'{t[i]}' is not a character code"); }
                }
                Add(byFrame, at, rest, d => d.TypeCodepoints(codes));
                break;
            }
            case "password":
                Expect(t, 1, 1, "password");
                // InputRecorder writes this line in place of the characters typed into a password
                // field, so it takes no argument.
                Add(byFrame, at, rest, d => d.PasswordReached());
                break;
            case "dt":
            {
                Expect(t, 2, 2, "dt SECONDS");
                // The result is keyed by frame number in FrameSteps and makes no event, so a time
                // in seconds has nowhere to go.
                if (!byFrame) { throw Fail("dt is given at a frame (@N dt SECONDS)"); }
                float step = Float(t[1], "frame length");
                // Zero is refused and 1 is allowed.
                if (step <= 0f || step > 1f) { throw Fail($"frame length {t[1]} is outside 0..1 s"); }
                FrameSteps.Add(((long)at, step));
                break;
            }
            case "screen":
            {
                Expect(t, 3, 3, "screen WIDTH HEIGHT");
                int w = Int(t[1], "width"), h = Int(t[2], "height");
                if (w < 1 || h < 1) { throw Fail("a screen is at least 1x1"); }
                // A frame-timed size goes both into the list, where it can be read ahead of the
                // run, and into the events. A seconds-timed one has no frame number yet, so it is
                // an event alone.
                if (byFrame) { ScreenSizes.Add(((long)at, w, h)); }
                Add(byFrame, at, rest, d => d.ScreenSize(w, h));
                break;
            }
            case "focus":
            {
                Expect(t, 2, 2, "focus on|off");
                bool on = t[1].ToLowerInvariant() switch { "on" => true, "off" => false, _ => throw Fail($"focus is on or off, not '{t[1]}'") };
                Add(byFrame, at, rest, d => d.Focus(on));
                break;
            }
            case "requests":
            {
                Expect(t, 2, 2, "requests COUNT");
                int count = Int(t[1], "request count");
                if (count < 0) { throw Fail("a request count is 0 or more"); }
                // The largest count wins if the line appears more than once; without one it stays
                // 0. The line's time is checked for order but not kept.
                RequestsMade = Math.Max(RequestsMade, count);
                break;
            }
            case "reply":
            {
                Expect(t, 3, 3, "reply NUMBER STATUS");
                if (!byFrame) { throw Fail("reply is given at a frame (@N reply NUMBER STATUS)"); }
                // The status may be any whole number; the reply number alone has a lower limit.
                int number = Int(t[1], "reply number"), status = Int(t[2], "status");
                if (number < 1) { throw Fail("reply numbers count from 1"); }
                Replies.Add(((long)at, number, status));
                break;
            }
            case "quit":
                Expect(t, 1, 2, "quit [EXIT_CODE]");
                // Without a code the run quits with 0. Negative codes are accepted.
                int code = t.Length == 2 ? Int(t[1], "exit code") : 0;
                Add(byFrame, at, rest, d => d.RequestQuit(code));
                break;
            default:
                throw Fail($"unknown event '{t[0]}' (expected key, type, chars, mouse, touch, pad, press, quit, password, dt, screen, focus, reply or requests)");
        }
    }

    private (bool ByFrame, double At) ParseTime(string token)
    {
        if (token.StartsWith('@'))
        {
            string n = token[1..];
            bool relative = n.StartsWith('+');
            if (relative) { n = n[1..]; }
            // NumberStyles.None takes digits alone, so a second sign, as in "@-3" or "@++3", is
            // refused.
            if (!long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            {
                throw Fail($"bad frame number '{token}' (expected @N or @+N, N a whole number)");
            }
            if (relative) { frame += _lastFrame; }
            // Checked after the relative step, so "@+0" on the first frame line gives 0 and fails,
            // while later it means the same frame again.
            if (frame < 1) { throw Fail("frames count from @1"); }
            if (frame < _lastFrame) { throw Fail($"frame @{frame} comes before the previous frame @{_lastFrame}"); }
            _lastFrame = frame;
            return (true, frame);
        }
        bool rel = token.StartsWith('+');
        string s = rel ? token[1..] : token;
        // Signs and exponents are refused, so "-1" and "1e3" fail. TryParse can still yield NaN or
        // infinity, which would upset the order check below, hence IsFinite.
        if (!double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
        {
            throw Fail($"bad time '{token}' (expected seconds like 1.25, +0.5 after the previous line, or a frame like @12)");
        }
        if (rel) { seconds += _lastSeconds; }
        if (seconds < _lastSeconds) { throw Fail($"time {Fmt(seconds)} comes before the previous time {Fmt(_lastSeconds)}"); }
        _lastSeconds = seconds;
        return (false, seconds);
    }

    private void ParseKey(bool byFrame, double at, string text, string[] t)
    {
        Expect(t, 3, 3, "key down|up|tap|blip KEY");
        if (!KeyNames.TryParse(t[2], out Key key)) { throw Fail($"unknown key '{t[2]}' (use names like W, Space, Enter, Escape, Left, Num1 or 1, F1)"); }
        switch (t[1].ToLowerInvariant())
        {
            case "down":
                // Add returns false for a key already in the set, so one call both checks and
                // records. The touch and button handlers use their sets the same way.
                if (!_keys.Add(key)) { throw Fail($"key {key} is already down"); }
                Add(byFrame, at, text, d => d.KeyDown(key));
                break;
            case "up":
                if (!_keys.Remove(key)) { throw Fail($"key {key} is not down"); }
                Add(byFrame, at, text, d => d.KeyUp(key));
                break;
            case "tap":
                if (_keys.Contains(key)) { throw Fail($"key {key} is already down"); }
                // The release is queued when the event is applied, not here, so the parser needs
                // no knowledge of which frame that will be.
                Add(byFrame, at, text, d => { d.KeyDown(key); d.NextFrame(() => d.KeyUp(key)); });
                break;
            case "blip":
                if (_keys.Contains(key)) { throw Fail($"key {key} is already down"); }
                Add(byFrame, at, text, d => d.KeyBlip(key));
                break;
            default: throw Fail($"key takes down, up, tap or blip, not '{t[1]}'");
        }
    }

    private void ParseMouse(bool byFrame, double at, string text, string[] t)
    {
        if (t.Length < 2) { throw Fail("mouse needs an action: move, press, release, click, blip or wheel"); }
        switch (t[1].ToLowerInvariant())
        {
            case "move":
            {
                Expect(t, 4, 4, "mouse move X Y");
                var p = Point(t, 2);
                Add(byFrame, at, text, d => d.MouseMove(p));
                break;
            }
            case "press":
            {
                Expect(t, 2, 4, "mouse press [X Y]");
                // Expect lets three tokens through, as its range is 2 to 4; OptionalPoint then
                // refuses "mouse press 10", which has an x without a y.
                Vector2? p = OptionalPoint(t, 2, "mouse press [X Y]");
                if (_mouseDown) { throw Fail("the mouse button is already down"); }
                _mouseDown = true;
                Add(byFrame, at, text, d => d.MousePress(p));
                break;
            }
            case "release":
            {
                Expect(t, 2, 4, "mouse release [X Y]");
                Vector2? p = OptionalPoint(t, 2, "mouse release [X Y]");
                if (!_mouseDown) { throw Fail("the mouse button is not down"); }
                _mouseDown = false;
                Add(byFrame, at, text, d => d.MouseRelease(p));
                break;
            }
            case "click":
            {
                Expect(t, 2, 4, "mouse click [X Y]");
                Vector2? p = OptionalPoint(t, 2, "mouse click [X Y]");
                if (_mouseDown) { throw Fail("the mouse button is already down"); }
                // Press and release fall on different frames, unlike "blip" below, which does both
                // in one go. The release passes no position of its own.
                Add(byFrame, at, text, d => { d.MousePress(p); d.NextFrame(() => d.MouseRelease(null)); });
                break;
            }
            case "blip":
            {
                Expect(t, 2, 4, "mouse blip [X Y]");
                Vector2? p = OptionalPoint(t, 2, "mouse blip [X Y]");
                if (_mouseDown) { throw Fail("the mouse button is already down"); }
                Add(byFrame, at, text, d => { d.MousePress(p); d.MouseRelease(null); });
                break;
            }
            case "wheel":
            {
                Expect(t, 3, 3, "mouse wheel AMOUNT");
                float amount = Float(t[2], "wheel amount");
                Add(byFrame, at, text, d => d.MouseWheel(amount));
                break;
            }
            default: throw Fail($"mouse takes move, press, release, click, blip or wheel, not '{t[1]}'");
        }
    }

    private void ParseTouch(bool byFrame, double at, string text, string[] t)
    {
        if (t.Length < 3) { throw Fail("touch needs an action and an id: touch begin|move|end|cancel ID ..."); }
        int id = Int(t[2], "touch id");
        if (id < 1) { throw Fail("touch ids start at 1 (touch 0 is the mouse: use mouse press/move/release)"); }
        switch (t[1].ToLowerInvariant())
        {
            case "begin":
            {
                Expect(t, 5, 5, "touch begin ID X Y");
                var p = Point(t, 3);
                if (!_touches.Add(id)) { throw Fail($"touch {id} is already down"); }
                Add(byFrame, at, text, d => d.TouchBegin(id, p));
                break;
            }
            case "move":
            {
                Expect(t, 5, 5, "touch move ID X Y");
                var p = Point(t, 3);
                if (!_touches.Contains(id)) { throw Fail($"touch {id} is not down"); }
                Add(byFrame, at, text, d => d.TouchMove(id, p));
                break;
            }
            case "end":
            case "cancel":
            {
                // t[1] still has the script's own casing, since the switch lower-cased a copy, so
                // the comparison must ignore case.
                bool cancel = t[1].Equals("cancel", StringComparison.OrdinalIgnoreCase);
                string usage = cancel ? "touch cancel ID [X Y]" : "touch end ID [X Y]";
                Expect(t, 3, 5, usage);
                Vector2? p = OptionalPoint(t, 3, usage);
                if (!_touches.Remove(id)) { throw Fail($"touch {id} is not down"); }
                Add(byFrame, at, text, d => d.TouchEnd(id, p, cancel));
                break;
            }
            default: throw Fail($"touch takes begin, move, end or cancel, not '{t[1]}'");
        }
    }

    /// <summary>
    /// The pad number comes before the action here, so the action is t[2], not t[1] as for keys,
    /// mouse and touches.
    /// </summary>
    private void ParsePad(bool byFrame, double at, string text, string[] t)
    {
        if (t.Length < 3) { throw Fail("pad needs a number and an action: pad N axis|button|connect|disconnect ..."); }
        int pad = Int(t[1], "pad number");
        if (pad < 0 || pad >= InputState.MaxGamepads) { throw Fail($"pad number must be 0..{InputState.MaxGamepads - 1}"); }
        switch (t[2].ToLowerInvariant())
        {
            case "axis":
            {
                Expect(t, 5, 5, "pad N axis leftx|lefty|rightx|righty VALUE");
                int axis = Array.IndexOf(AxisNames, t[3].ToLowerInvariant());
                if (axis < 0) { throw Fail($"unknown axis '{t[3]}' (expected leftx, lefty, rightx or righty)"); }
                float v = Float(t[4], "axis value");
                // InputRecorder clamps sticks to this range before writing, so its own axis lines
                // pass.
                if (v < -1f || v > 1f) { throw Fail($"axis value {t[4]} is outside -1..1"); }
                Add(byFrame, at, text, d => d.PadAxis(pad, axis, v));
                break;
            }
            case "button":
            {
                Expect(t, 5, 5, "pad N button BUTTON down|up|tap");
                if (!GamepadButtons.TryParse(t[3], out int button))
                {
                    throw Fail($"unknown button '{t[3]}' (expected south/a, east/b, west/x, north/y, start, back, dpadup, ... or 0..{GamepadButtons.Count - 1})");
                }
                // Gives one name for messages whichever form the script used: "a" and "0" are both
                // reported as "south".
                string name = GamepadButtons.NameOf(button);
                switch (t[4].ToLowerInvariant())
                {
                    case "down":
                        if (!_buttons.Add((pad, button))) { throw Fail($"pad {pad} button {name} is already down"); }
                        Add(byFrame, at, text, d => d.PadButton(pad, button, true));
                        break;
                    case "up":
                        if (!_buttons.Remove((pad, button))) { throw Fail($"pad {pad} button {name} is not down"); }
                        Add(byFrame, at, text, d => d.PadButton(pad, button, false));
                        break;
                    case "tap":
                        if (_buttons.Contains((pad, button))) { throw Fail($"pad {pad} button {name} is already down"); }
                        Add(byFrame, at, text, d => { d.PadButton(pad, button, true); d.NextFrame(() => d.PadButton(pad, button, false)); });
                        break;
                    default: throw Fail($"a pad button goes down, up or tap, not '{t[4]}'");
                }
                break;
            }
            case "connect":
                // No record of connected pads is kept, so axis and button lines are accepted
                // without a "connect" before them. InputRecorder relies on this and writes
                // "connect" only when no axis or button line announced the pad.
                Expect(t, 3, 3, "pad N connect");
                Add(byFrame, at, text, d => d.PadConnect(pad, true));
                break;
            case "disconnect":
                Expect(t, 3, 3, "pad N disconnect");
                // Disconnecting lets go of this pad's buttons, as in InputRecorder, which writes
                // no "up" lines for them. Afterwards "down" is accepted again and a leftover "up"
                // fails.
                _buttons.RemoveWhere(b => b.Pad == pad);
                Add(byFrame, at, text, d => d.PadConnect(pad, false));
                break;
            default: throw Fail($"pad takes axis, button, connect or disconnect, not '{t[2]}'");
        }
    }

    /// <summary>
    /// Appends in file order without sorting, so frame-timed and seconds-timed events may be
    /// interleaved. The text kept is the event without its time or trailing comment.
    /// </summary>
    private void Add(bool byFrame, double at, string text, Action<ScriptedInputDevice> apply) =>
        _events.Add(new InputScriptEvent(_line, byFrame, at, text, apply));

    /// <summary>
    /// The counts include the event word itself: "key down W" is 3 tokens.
    /// </summary>
    private void Expect(string[] t, int min, int max, string usage)
    {
        if (t.Length < min || t.Length > max) { throw Fail($"expected '{usage}'"); }
    }

    /// <summary>
    /// "at" is the index where x would stand. No tokens from there on gives null, two give a point,
    /// and any other number fails with the usage text.
    /// </summary>
    private Vector2? OptionalPoint(string[] t, int at, string usage)
    {
        if (t.Length == at) { return null; }
        if (t.Length != at + 2) { throw Fail($"expected '{usage}'"); }
        return Point(t, at);
    }

    /// <summary>
    /// Any finite coordinates pass; they are not compared with a screen size.
    /// </summary>
    private Vector2 Point(string[] t, int at) => new(Float(t[at], "x"), Float(t[at + 1], "y"));

    private float Float(string s, string what)
    {
        // Exponents are allowed because InputRecorder's "R" format can write them, as in 1E-05.
        // IsFinite refuses NaN and infinity.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw Fail($"bad {what} '{s}' (expected a number like 12 or -0.5)");
        }
        return v;
    }

    private int Int(string s, string what)
    {
        // Allows a leading sign, so callers check the lower limit themselves. Decimals and values
        // beyond the int range, such as 3000000000, fail here.
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
        {
            throw Fail($"bad {what} '{s}' (expected a whole number)");
        }
        return v;
    }

    /// <summary>
    /// Rounds to at most three decimals for messages, so 1.23456 shows as 1.235; comparisons use
    /// the full value.
    /// </summary>
    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
