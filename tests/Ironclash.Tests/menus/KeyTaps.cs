namespace Ironclash.Tests.Menus;

/// <summary>A keyboard and first gamepad that press a key or button for one frame when told to, or hold a key.</summary>
public sealed class KeyTaps : IInputDevice
{
    private readonly Queue<Key> _keys = new();
    private readonly Queue<int> _buttons = new();

    public Key Held { get; set; } = Key.None;

    /// <summary>The first gamepad's left stick, y up.</summary>
    public System.Numerics.Vector2 Stick { get; set; }

    /// <summary>Where the mouse is; moving it is what a player's hand on the mouse does.</summary>
    public System.Numerics.Vector2 Mouse { get; set; }

    public void Tap(Key key) => _keys.Enqueue(key);

    public void TapPad(int button) => _buttons.Enqueue(button);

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
