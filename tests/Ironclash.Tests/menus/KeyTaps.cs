namespace Ironclash.Tests.Menus;

/// <summary>A keyboard, first gamepad and finger that press a key, a button or a window point for one frame when told to, or hold a key.</summary>
public sealed class KeyTaps : IInputDevice
{
    private readonly Queue<Key> _keys = new();
    private readonly Queue<int> _buttons = new();
    private System.Numerics.Vector2? _touchAt, _liftAt;

    public Key Held { get; set; } = Key.None;

    /// <summary>The first gamepad's left stick, y up.</summary>
    public System.Numerics.Vector2 Stick { get; set; }

    /// <summary>Where the mouse is; moving it is what a player's hand on the mouse does.</summary>
    public System.Numerics.Vector2 Mouse { get; set; }

    public void Tap(Key key) => _keys.Enqueue(key);

    public void TapPad(int button) => _buttons.Enqueue(button);

    /// <summary>A finger down at a window point this frame and up there the next, as a mouse click is.</summary>
    public void Touch(System.Numerics.Vector2 at) => _touchAt = at;

    public void Poll(InputState state, Engine engine)
    {
        // a tap lasts one frame: what was down before is let go
        state.KeysDown.Clear();
        if (Held != Key.None) { state.KeysDown.Add(Held); }
        if (_keys.TryDequeue(out var k))
        {
            state.KeysDown.Add(k);
            state.KeysPressed.Add(k);
        }
        state.MousePosition = Mouse;
        if (_liftAt is { } up)
        {
            state.Touches.Add(new Touch(0, up, TouchPhase.Ended));
            _liftAt = null;
        }
        else if (_touchAt is { } down)
        {
            state.Touches.Add(new Touch(0, down, TouchPhase.Began));
            state.MousePosition = down;
            state.MousePressed = true;
            _liftAt = down;
            _touchAt = null;
        }
        var pad = state.Gamepads[0];
        pad.Connected = true;
        pad.LeftStick = Stick;
        pad.ButtonsDown.Clear();
        if (_buttons.TryDequeue(out int b))
        {
            pad.ButtonsDown.Add(b);
            pad.ButtonsPressed.Add(b);
        }
    }
}
