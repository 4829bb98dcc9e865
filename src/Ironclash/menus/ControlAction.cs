namespace Ironclash.Menus;

/// <summary>What a player can bind a key and a gamepad button to; the shots belong to player 1 only.</summary>
public enum ControlAction
{
    Up,
    Down,
    Left,
    Right,
    Precise,
    Rapid,
    Burst,
    Ultimate,
}
