/*
 * Turns a key name into a Key by trying a single digit, then the aliases, then the enum's own
 * names, ignoring case.
 */
namespace Ironclash.Platform.Input;

/// <summary>Key names as people write them in scripts and bindings: the <see cref="Key"/> names and a few aliases.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["esc"] = Key.Escape,
        ["return"] = Key.Enter,
        ["shift"] = Key.LeftShift,
        ["ctrl"] = Key.LeftControl,
        ["control"] = Key.LeftControl,
        ["arrowleft"] = Key.Left,
        ["arrowright"] = Key.Right,
        ["arrowup"] = Key.Up,
        ["arrowdown"] = Key.Down,
    };

    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text)) { return false; }
        // "7" becomes Num0 + 7 = Num7, which needs Num0 to Num9 to stay consecutive in Key.
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) { key = Key.Num0 + (text[0] - '0'); return true; }
        if (Aliases.TryGetValue(text, out key)) { return true; }
        // Enum.TryParse also accepts numbers, so "12" would otherwise yield the member with that
        // value.
        if (!char.IsAsciiLetter(text[0])) { return false; }
        return Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None;
    }
}
