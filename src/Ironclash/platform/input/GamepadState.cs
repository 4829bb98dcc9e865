using System.Numerics;

namespace Ironclash.Platform;

public sealed class GamepadState
{
    public bool Connected { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    /// <summary>Buttons held, by the backend's button number (0 = bottom face button).</summary>
    public HashSet<int> ButtonsDown { get; } = [];
    public HashSet<int> ButtonsPressed { get; } = [];
}
