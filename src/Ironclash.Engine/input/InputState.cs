using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>
/// What the devices said this frame, filled once at frame start by the input system from the window,
/// a replay script or a test. Everything else (UI, sticks, shortcuts) reads it from here.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;

    public HashSet<Key> KeysDown { get; } = [];
    public HashSet<Key> KeysPressed { get; } = [];
    public HashSet<Key> KeysReleased { get; } = [];
    /// <summary>Text typed this frame, for text fields.</summary>
    public List<int> TypedCodepoints { get; } = [];

    public Vector2 MousePosition { get; set; }
    public bool MouseDown { get; set; }
    public bool MousePressed { get; set; }
    public bool MouseReleased { get; set; }
    public float MouseWheel { get; set; }

    /// <summary>Every contact this frame: real touches, and the left mouse button as touch id 0.</summary>
    public List<Touch> Touches { get; } = [];

    public GamepadState[] Gamepads { get; } = Enumerable.Range(0, MaxGamepads).Select(_ => new GamepadState()).ToArray();

    public bool GetKey(Key k) => KeysDown.Contains(k);
    public bool GetKeyDown(Key k) => KeysPressed.Contains(k);
    public bool GetKeyUp(Key k) => KeysReleased.Contains(k);

    /// <summary>Clears the per-frame edges; held state stays.</summary>
    public void BeginFrame()
    {
        KeysPressed.Clear();
        KeysReleased.Clear();
        TypedCodepoints.Clear();
        MousePressed = false;
        MouseReleased = false;
        MouseWheel = 0;
        Touches.Clear();
        foreach (var pad in Gamepads) { pad.ButtonsPressed.Clear(); }
    }
}
