namespace Ironclash.Platform.Input;

/// <summary>
/// Button numbers of <see cref="GamepadState"/>, by position rather than label, so every pad maps the
/// same way (the bottom face button is A on one pad and Cross on another).
/// </summary>
public static class GamepadButtons
{
    public const int South = 0;
    public const int East = 1;
    public const int West = 2;
    public const int North = 3;
    public const int LeftShoulder = 4;
    public const int RightShoulder = 5;
    public const int LeftTrigger = 6;
    public const int RightTrigger = 7;
    public const int Back = 8;
    public const int Start = 9;
    public const int LeftStick = 10;
    public const int RightStick = 11;
    public const int DpadUp = 12;
    public const int DpadDown = 13;
    public const int DpadLeft = 14;
    public const int DpadRight = 15;
    public const int Count = 16;

    private static readonly string[] Names =
    [
        "south", "east", "west", "north", "leftshoulder", "rightshoulder", "lefttrigger", "righttrigger",
        "back", "start", "leftstick", "rightstick", "dpadup", "dpaddown", "dpadleft", "dpadright",
    ];

    public static string NameOf(int button) => button >= 0 && button < Count ? Names[button] : button.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A button by name (case-insensitive, "a" is south) or by number.</summary>
    public static bool TryParse(string text, out int button)
    {
        string t = text.ToLowerInvariant();
        int i = Array.IndexOf(Names, t);
        if (i >= 0) { button = i; return true; }
        switch (t)
        {
            case "a": button = South; return true;
            case "b": button = East; return true;
            case "x": button = West; return true;
            case "y": button = North; return true;
        }
        return int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out button) && button < Count;
    }
}
