namespace Ironclash.Battle;

/// <summary>The keys that pause a battle and leave a card: Esc and any gamepad's start button, and its back button, which is the game's back key everywhere.</summary>
public static class PauseKeys
{
    public static bool Pressed(InputState input)
    {
        if (input.GetKeyDown(Key.Escape)) { return true; }
        foreach (var pad in input.Gamepads)
        {
            if (pad.ButtonsPressed.Contains(GamepadButtons.Start) || pad.ButtonsPressed.Contains(GamepadButtons.Back)) { return true; }
        }
        return false;
    }
}
