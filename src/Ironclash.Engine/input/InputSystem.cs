using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>
/// Owns the <see cref="InputState"/> the game reads. At the start of every frame it polls each device
/// into that device's own state and merges them: held things are the union, edges fire only when the
/// merged state changes, the mouse sits where the device that last moved it put it. So a replay script
/// can run beside the window's real devices. Install it before any system that reads input.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private sealed class Slot(IInputDevice device)
    {
        public readonly IInputDevice Device = device;
        public readonly InputState State = new();
        public Vector2 LastMouse;
    }

    private readonly List<Slot> _slots = [];
    private readonly HashSet<Key> _prevKeys = [];
    private readonly HashSet<int>[] _prevButtons = Enumerable.Range(0, InputState.MaxGamepads).Select(_ => new HashSet<int>()).ToArray();
    private bool _prevMouseDown;
    // made once: a lambda in Poll would be a new closure every frame
    private readonly Predicate<Key> _pressedBefore;
    private readonly Predicate<Key> _stillDown;

    public InputSystem()
    {
        _pressedBefore = k => _prevKeys.Contains(k) && State.KeysDown.Contains(k);
        _stillDown = State.KeysDown.Contains;
    }

    public InputState State { get; } = new();

    /// <summary>Raised right after the merged state is ready, before the frame's physics steps (the sticks read it here).</summary>
    public event Action<Engine, InputState>? Polled;

    public IEnumerable<IInputDevice> Devices => _slots.Select(s => s.Device);

    /// <summary>
    /// Registers the input system (and its state) as engine services, adding <paramref name="device"/>
    /// when given. Calling it again adds the device to the system already there.
    /// </summary>
    public static InputSystem Install(Engine engine, IInputDevice? device = null)
    {
        var system = engine.TryService<InputSystem>();
        if (system is null)
        {
            system = new InputSystem();
            engine.SetService(system);
            engine.SetService(system.State);
        }
        if (device is not null) { system.AddDevice(device); }
        return system;
    }

    public void AddDevice(IInputDevice device)
    {
        if (_slots.Any(s => s.Device == device)) { return; }
        _slots.Add(new Slot(device));
    }

    public bool RemoveDevice(IInputDevice device) => _slots.RemoveAll(s => s.Device == device) > 0;

    public void FrameStart(Engine engine) => Poll(engine);

    /// <summary>Reads every device and rebuilds <see cref="State"/> for this frame.</summary>
    public void Poll(Engine engine)
    {
        var merged = State;
        merged.BeginFrame();
        merged.KeysDown.Clear();
        merged.MouseDown = false;
        foreach (var pad in merged.Gamepads) { ResetPad(pad); }

        foreach (var slot in _slots)
        {
            var own = slot.State;
            own.BeginFrame();
            try { slot.Device.Poll(own, engine); }
            catch (Exception e) { Log.Error($"input device {slot.Device.GetType().Name} failed: {e}"); }

            AddAll(merged.KeysDown, own.KeysDown);
            AddAll(merged.KeysPressed, own.KeysPressed);
            AddAll(merged.KeysReleased, own.KeysReleased);
            merged.TypedCodepoints.AddRange(own.TypedCodepoints);
            if (own.MousePosition != slot.LastMouse || own.MousePressed)
            {
                merged.MousePosition = own.MousePosition;
                slot.LastMouse = own.MousePosition;
            }
            merged.MouseDown |= own.MouseDown;
            merged.MousePressed |= own.MousePressed;
            merged.MouseReleased |= own.MouseReleased;
            merged.MouseWheel += own.MouseWheel;
            merged.Touches.AddRange(own.Touches);
            for (int i = 0; i < InputState.MaxGamepads; i++) { MergePad(merged.Gamepads[i], own.Gamepads[i]); }
        }

        // a key another device still holds neither presses again nor releases
        merged.KeysPressed.RemoveWhere(_pressedBefore);
        merged.KeysReleased.RemoveWhere(_stillDown);
        merged.MousePressed &= !_prevMouseDown || !merged.MouseDown;
        merged.MouseReleased &= !merged.MouseDown;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = merged.Gamepads[i];
            foreach (int b in _prevButtons[i]) { pad.ButtonsPressed.Remove(b); }
            _prevButtons[i].Clear();
            AddAll(_prevButtons[i], pad.ButtonsDown);
        }
        _prevKeys.Clear();
        AddAll(_prevKeys, merged.KeysDown);
        _prevMouseDown = merged.MouseDown;

        Polled?.Invoke(engine, merged);
    }

    private static void ResetPad(GamepadState pad)
    {
        pad.Connected = false;
        pad.LeftStick = Vector2.Zero;
        pad.RightStick = Vector2.Zero;
        pad.ButtonsDown.Clear();
        pad.ButtonsPressed.Clear();
    }

    private static void MergePad(GamepadState into, GamepadState from)
    {
        into.Connected |= from.Connected;
        if (from.LeftStick.LengthSquared() > into.LeftStick.LengthSquared()) { into.LeftStick = from.LeftStick; }
        if (from.RightStick.LengthSquared() > into.RightStick.LengthSquared()) { into.RightStick = from.RightStick; }
        AddAll(into.ButtonsDown, from.ButtonsDown);
        AddAll(into.ButtonsPressed, from.ButtonsPressed);
    }

    // UnionWith takes any IEnumerable and boxes the set's enumerator every call; this loop does not
    private static void AddAll<T>(HashSet<T> into, HashSet<T> from)
    {
        foreach (var item in from) { into.Add(item); }
    }
}
