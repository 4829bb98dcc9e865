using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironclash.Desktop.Backend;

/// <summary>
/// The window's keyboard, mouse, touch screen and first two gamepads. Poll it after raylib's
/// EndDrawing has gathered the events (the host's before-frame hook). The left mouse button is touch
/// id 0; real touches get raylib's id plus one so they never clash with it.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    public const int PadsRead = 2;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static readonly (int Button, GamepadButton Raylib)[] ButtonMap =
    [
        (GamepadButtons.South, GamepadButton.RightFaceDown),
        (GamepadButtons.East, GamepadButton.RightFaceRight),
        (GamepadButtons.West, GamepadButton.RightFaceLeft),
        (GamepadButtons.North, GamepadButton.RightFaceUp),
        (GamepadButtons.LeftShoulder, GamepadButton.LeftTrigger1),
        (GamepadButtons.RightShoulder, GamepadButton.RightTrigger1),
        (GamepadButtons.LeftTrigger, GamepadButton.LeftTrigger2),
        (GamepadButtons.RightTrigger, GamepadButton.RightTrigger2),
        (GamepadButtons.Back, GamepadButton.MiddleLeft),
        (GamepadButtons.Start, GamepadButton.MiddleRight),
        (GamepadButtons.LeftStick, GamepadButton.LeftThumb),
        (GamepadButtons.RightStick, GamepadButton.RightThumb),
        (GamepadButtons.DpadUp, GamepadButton.LeftFaceUp),
        (GamepadButtons.DpadDown, GamepadButton.LeftFaceDown),
        (GamepadButtons.DpadLeft, GamepadButton.LeftFaceLeft),
        (GamepadButtons.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private static readonly Dictionary<KeyboardKey, Key> KeyOf = KeyMap.ToDictionary(m => m.Raylib, m => m.Key);

    private readonly ContactTracker _contacts = new();
    private readonly List<MouseButtonEvents.Event> _mouseEvents = [];
    private readonly HashSet<int> _seenTouches = [];

    /// <summary>Stick deflection below this reads as zero (worn sticks rest a little off centre).</summary>
    public float DeadZone { get; set; } = 0.15f;

    public void Poll(InputState state, Engine engine)
    {
        state.KeysDown.Clear();
        foreach (var (key, rl) in KeyMap)
        {
            if (IsKeyDown(rl)) { state.KeysDown.Add(key); }
            if (IsKeyPressed(rl)) { state.KeysPressed.Add(key); }
            if (IsKeyReleased(rl)) { state.KeysReleased.Add(key); }
        }
        // raylib's key state misses a key pressed and released within one poll; its press queue does not,
        // and its order says where a Tab fell among the typed characters of this frame
        int typingKeys = 0, tabAt = -1;
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if ((KeyboardKey)k == KeyboardKey.Tab) { if (tabAt < 0) { tabAt = typingKeys; } }
            else if (k is >= 32 and <= 96 or >= 320 and <= 336) { typingKeys++; }
            if (!KeyOf.TryGetValue((KeyboardKey)k, out var key)) { continue; }
            state.KeysPressed.Add(key);
            if (!state.KeysDown.Contains(key)) { state.KeysReleased.Add(key); }
        }
        for (int cp = GetCharPressed(); cp != 0; cp = GetCharPressed()) { state.TypedCodepoints.Add(cp); }
        if (tabAt >= 0) { state.TypedCodepoints.Insert(Math.Min(tabAt, state.TypedCodepoints.Count), '\t'); }

        Vector2 mouse = GetMousePosition();
        state.MousePosition = mouse;
        state.MouseDown = IsMouseButtonDown(MouseButton.Left);
        state.MouseWheel = GetMouseWheelMove();
        if (MouseButtonEvents.Installed) { ReplayMouseEvents(state); }
        else
        {
            state.MousePressed = IsMouseButtonPressed(MouseButton.Left);
            state.MouseReleased = IsMouseButtonReleased(MouseButton.Left);
            if (state.MousePressed) { _contacts.Begin(0, mouse); }
        }
        // held state the events did not explain (the button was already down when the window opened)
        if (state.MouseDown && !_contacts.IsDown(0)) { _contacts.Begin(0, mouse); }
        _contacts.Move(0, mouse);
        if (!state.MouseDown && _contacts.IsDown(0)) { _contacts.End(0, mouse); }

        var now = new HashSet<int>();
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = GetTouchPointId(i) + 1;
            Vector2 p = GetTouchPosition(i);
            now.Add(id);
            if (_contacts.IsDown(id)) { _contacts.Move(id, p); } else { _contacts.Begin(id, p); }
        }
        foreach (int id in _seenTouches) { if (!now.Contains(id)) { _contacts.End(id); } }
        _seenTouches.Clear();
        _seenTouches.UnionWith(now);
        _contacts.Emit(state.Touches);

        for (int pad = 0; pad < InputState.MaxGamepads; pad++) { PollPad(state.Gamepads[pad], pad); }
    }

    /// <summary>Every left-button press and release since the last frame, in order, so a click inside one frame still begins and ends.</summary>
    private void ReplayMouseEvents(InputState state)
    {
        MouseButtonEvents.Drain(_mouseEvents);
        foreach (var e in _mouseEvents)
        {
            if (e.Button != (int)MouseButton.Left) { continue; }
            if (e.Down)
            {
                state.MousePressed = true;
                _contacts.Begin(0, e.Position);
            }
            else
            {
                state.MouseReleased = true;
                _contacts.End(0, e.Position);
            }
        }
    }

    private void PollPad(GamepadState g, int pad)
    {
        g.ButtonsDown.Clear();
        g.Connected = pad < PadsRead && IsGamepadAvailable(pad);
        if (!g.Connected)
        {
            g.LeftStick = Vector2.Zero;
            g.RightStick = Vector2.Zero;
            return;
        }
        // raylib's y points down; ours points up like the on-screen sticks
        g.LeftStick = Dead(new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        g.RightStick = Dead(new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.RightX), -GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
        foreach (var (button, rl) in ButtonMap)
        {
            if (IsGamepadButtonDown(pad, rl)) { g.ButtonsDown.Add(button); }
            if (IsGamepadButtonPressed(pad, rl)) { g.ButtonsPressed.Add(button); }
        }
    }

    private Vector2 Dead(Vector2 v)
    {
        float len = v.Length();
        if (len <= DeadZone) { return Vector2.Zero; }
        float scaled = Math.Min(1f, (len - DeadZone) / (1f - DeadZone));
        return v / len * scaled;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) { map.Add((Key.A + i, KeyboardKey.A + i)); }
        for (int i = 0; i < 10; i++) { map.Add((Key.Num0 + i, KeyboardKey.Zero + i)); }
        for (int i = 0; i < 12; i++) { map.Add((Key.F1 + i, KeyboardKey.F1 + i)); }
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        ]);
        return map.ToArray();
    }
}
