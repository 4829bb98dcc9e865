using System.Numerics;

namespace Ironclash.Platform.Input;

public sealed class GamepadState
{
    public bool Connected { get; set; }
    /// <summary>−1..1 each way, x right and y up (the backend flips a device's y-down), dead zone applied.</summary>
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    /// <summary>Buttons held, by <see cref="GamepadButtons"/> number (0 = bottom face button).</summary>
    public HashSet<int> ButtonsDown { get; } = [];
    /// <summary>Buttons that went down this frame.</summary>
    public HashSet<int> ButtonsPressed { get; } = [];
}
