using System.Globalization;

namespace Ironclash.Menus;

/// <summary>
/// The players' keys and gamepad buttons, kept in the store ("bind-P-ACTION-key" as a key name,
/// "bind-P-ACTION-pad" as a button number, -1 for none). Player 1 drives with the first gamepad and
/// fires the shots, player 2 drives in the duel with the second gamepad. Every key drives one thing
/// only, since a single battle listens to both players' keys; a gamepad button is unique on its pad.
/// Keys the game itself uses (Esc, Enter, F1, F11, F12) and a pad's back and start are refused.
/// </summary>
public sealed class ControlBindings
{
    public const int Players = 2;
    public const int NoButton = -1;

    public static readonly IReadOnlyList<ControlAction> DriveActions = [ControlAction.Up, ControlAction.Down, ControlAction.Left, ControlAction.Right];
    public static readonly IReadOnlyList<ControlAction> AllActions = Enum.GetValues<ControlAction>();
    public static readonly IReadOnlySet<Key> ReservedKeys = new HashSet<Key> { Key.Escape, Key.Enter, Key.F1, Key.F11, Key.F12 };
    public static readonly IReadOnlySet<int> ReservedButtons = new HashSet<int> { GamepadButtons.Back, GamepadButtons.Start };

    private static readonly Dictionary<(int, ControlAction), (Key Key, int Pad)> Defaults = new()
    {
        [(1, ControlAction.Up)] = (Key.W, GamepadButtons.DpadUp),
        [(1, ControlAction.Down)] = (Key.S, GamepadButtons.DpadDown),
        [(1, ControlAction.Left)] = (Key.A, GamepadButtons.DpadLeft),
        [(1, ControlAction.Right)] = (Key.D, GamepadButtons.DpadRight),
        [(1, ControlAction.Precise)] = (Key.Q, GamepadButtons.West),
        [(1, ControlAction.Rapid)] = (Key.E, GamepadButtons.North),
        [(1, ControlAction.Burst)] = (Key.R, GamepadButtons.East),
        [(1, ControlAction.Ultimate)] = (Key.Space, GamepadButtons.South),
        [(2, ControlAction.Up)] = (Key.Up, GamepadButtons.DpadUp),
        [(2, ControlAction.Down)] = (Key.Down, GamepadButtons.DpadDown),
        [(2, ControlAction.Left)] = (Key.Left, GamepadButtons.DpadLeft),
        [(2, ControlAction.Right)] = (Key.Right, GamepadButtons.DpadRight),
    };

    private readonly KeyValueStore _store;

    public ControlBindings(KeyValueStore store) => _store = store;

    /// <summary>The actions a player has: player 1 all of them, player 2 the driving.</summary>
    public static IReadOnlyList<ControlAction> ActionsOf(int player) => player == 1 ? AllActions : DriveActions;

    public static bool Has(int player, ControlAction action) => Defaults.ContainsKey((player, action));

    public Key KeyOf(int player, ControlAction action)
    {
        string stored = _store.GetString(KeyName(player, action, "key"));
        if (stored.Length > 0 && Enum.TryParse<Key>(stored, out var k) && k != Key.None && !ReservedKeys.Contains(k)) { return k; }
        return Defaults.TryGetValue((player, action), out var d) ? d.Key : Key.None;
    }

    public int PadOf(int player, ControlAction action)
    {
        string name = KeyName(player, action, "pad");
        if (_store.HasKey(name))
        {
            int b = _store.GetInt(name);
            return b >= 0 && b < GamepadButtons.Count && !ReservedButtons.Contains(b) ? b : NoButton;
        }
        return Defaults.TryGetValue((player, action), out var d) ? d.Pad : NoButton;
    }

    /// <summary>Binds a key, or says why not: null on success, else the refusal to show.</summary>
    public BindRefusal? BindKey(int player, ControlAction action, Key key)
    {
        if (!Has(player, action)) { throw new ArgumentException($"player {player} has no {action}"); }
        if (key == Key.None || ReservedKeys.Contains(key)) { return new BindRefusal(null, null); }
        foreach (var (p, a) in Defaults.Keys)
        {
            if ((p, a) != (player, action) && KeyOf(p, a) == key) { return new BindRefusal(p, a); }
        }
        _store.SetString(KeyName(player, action, "key"), key.ToString());
        _store.Flush();
        return null;
    }

    /// <summary>Binds a gamepad button of the player's own pad; null on success, else the refusal.</summary>
    public BindRefusal? BindPad(int player, ControlAction action, int button)
    {
        if (!Has(player, action)) { throw new ArgumentException($"player {player} has no {action}"); }
        if (button < 0 || button >= GamepadButtons.Count || ReservedButtons.Contains(button)) { return new BindRefusal(null, null); }
        foreach (var a in ActionsOf(player))
        {
            if (a != action && PadOf(player, a) == button) { return new BindRefusal(player, a); }
        }
        _store.SetInt(KeyName(player, action, "pad"), button);
        _store.Flush();
        return null;
    }

    /// <summary>Back to the shipped keys and buttons for both players.</summary>
    public void ResetToDefaults()
    {
        foreach (var (p, a) in Defaults.Keys)
        {
            _store.DeleteKey(KeyName(p, a, "key"));
            _store.DeleteKey(KeyName(p, a, "pad"));
        }
        _store.Flush();
    }

    /// <summary>The stick of a single battle: player 1's and player 2's keys, the first gamepad with player 1's buttons.</summary>
    public StickBinding SinglePlayer() => new()
    {
        Up = [KeyOf(1, ControlAction.Up), KeyOf(2, ControlAction.Up)],
        Down = [KeyOf(1, ControlAction.Down), KeyOf(2, ControlAction.Down)],
        Left = [KeyOf(1, ControlAction.Left), KeyOf(2, ControlAction.Left)],
        Right = [KeyOf(1, ControlAction.Right), KeyOf(2, ControlAction.Right)],
        Gamepad = 0,
        PadUp = PadOf(1, ControlAction.Up),
        PadDown = PadOf(1, ControlAction.Down),
        PadLeft = PadOf(1, ControlAction.Left),
        PadRight = PadOf(1, ControlAction.Right),
    };

    /// <summary>One duel player's stick: that player's keys and own gamepad (player 1 the first, player 2 the second).</summary>
    public StickBinding Duel(int player) => new()
    {
        Up = [KeyOf(player, ControlAction.Up)],
        Down = [KeyOf(player, ControlAction.Down)],
        Left = [KeyOf(player, ControlAction.Left)],
        Right = [KeyOf(player, ControlAction.Right)],
        Gamepad = player - 1,
        PadUp = PadOf(player, ControlAction.Up),
        PadDown = PadOf(player, ControlAction.Down),
        PadLeft = PadOf(player, ControlAction.Left),
        PadRight = PadOf(player, ControlAction.Right),
    };

    /// <summary>Gives a shot button its bound key and first-gamepad button.</summary>
    public void BindShotButton(Button button, ControlAction shot)
    {
        button.Shortcut = KeyOf(1, shot).ToString();
        button.GamepadShortcut = PadOf(1, shot);
        button.GamepadIndex = 0;
    }

    public static string KeyName(int player, ControlAction action, string kind) =>
        string.Create(CultureInfo.InvariantCulture, $"bind-{player}-{action.ToString().ToLowerInvariant()}-{kind}");
}
