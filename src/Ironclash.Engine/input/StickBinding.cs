using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>Keys and a gamepad that drive one on-screen stick beside its touches.</summary>
public sealed class StickBinding
{
    public Key[] Up { get; init; } = [];
    public Key[] Down { get; init; } = [];
    public Key[] Left { get; init; } = [];
    public Key[] Right { get; init; } = [];
    /// <summary>Gamepad whose left stick and d-pad feed the stick; -1 for none.</summary>
    public int Gamepad { get; init; } = -1;
    /// <summary>Buttons of that gamepad that push the stick each way; the d-pad unless remapped.</summary>
    public int PadUp { get; init; } = GamepadButtons.DpadUp;
    public int PadDown { get; init; } = GamepadButtons.DpadDown;
    public int PadLeft { get; init; } = GamepadButtons.DpadLeft;
    public int PadRight { get; init; } = GamepadButtons.DpadRight;

    /// <summary>One player: WASD, the arrows and the first gamepad.</summary>
    public static StickBinding SinglePlayer => new()
    {
        Up = [Key.W, Key.Up], Down = [Key.S, Key.Down], Left = [Key.A, Key.Left], Right = [Key.D, Key.Right], Gamepad = 0,
    };

    /// <summary>Left player of the split-screen duel: WASD and the first gamepad.</summary>
    public static StickBinding DuelFirst => new() { Up = [Key.W], Down = [Key.S], Left = [Key.A], Right = [Key.D], Gamepad = 0 };

    /// <summary>Right player of the split-screen duel: the arrows and the second gamepad.</summary>
    public static StickBinding DuelSecond => new() { Up = [Key.Up], Down = [Key.Down], Left = [Key.Left], Right = [Key.Right], Gamepad = 1 };

    public static StickBinding None => new();

    /// <summary>The larger of the keyboard and gamepad deflections, x right and y up, length at most 1.</summary>
    public Vector2 Read(InputState input)
    {
        var keys = new Vector2(Held(input, Right) - Held(input, Left), Held(input, Up) - Held(input, Down));
        // diagonals are as fast as straight lines
        if (keys.LengthSquared() > 1f) { keys = Vector2.Normalize(keys); }
        if (Gamepad < 0 || Gamepad >= input.Gamepads.Length || !input.Gamepads[Gamepad].Connected) { return keys; }

        var pad = input.Gamepads[Gamepad];
        var dpad = new Vector2(
            Btn(pad, PadRight) - Btn(pad, PadLeft),
            Btn(pad, PadUp) - Btn(pad, PadDown));
        if (dpad.LengthSquared() > 1f) { dpad = Vector2.Normalize(dpad); }
        var stick = pad.LeftStick;
        if (stick.LengthSquared() > 1f) { stick = Vector2.Normalize(stick); }
        return Largest(Largest(keys, dpad), stick);
    }

    internal static Vector2 Largest(Vector2 a, Vector2 b) => b.LengthSquared() > a.LengthSquared() ? b : a;

    private static float Held(InputState input, Key[] keys)
    {
        foreach (var k in keys) { if (input.KeysDown.Contains(k)) { return 1f; } }
        return 0f;
    }

    private static float Btn(GamepadState pad, int button) => pad.ButtonsDown.Contains(button) ? 1f : 0f;
}
