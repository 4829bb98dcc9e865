namespace Ironclash.Menus;

/// <summary>
/// The controls page of the settings: for the chosen player, every action with its key and gamepad
/// button. Pressing one of them waits for the next key (or gamepad button) and binds it, unless
/// another action already has it or the game reserves it; Esc cancels the wait. Reset brings back
/// the shipped controls.
/// </summary>
public sealed class ControlsPage : Component
{
    public Dropdown player = null!;
    /// <summary>
    /// This list and the five below run in parallel: index i is the same action in each. They must
    /// be filled before Awake, which attaches the listeners by index.
    /// </summary>
    public List<ControlAction> actions = [];
    public List<GameObject> rows = [];
    public List<Text> keyLabels = [];
    public List<Text> padLabels = [];
    public List<Button> keyButtons = [];
    public List<Button> padButtons = [];
    public Text status = null!;
    public Button resetButton = null!;

    private (ControlAction Action, bool Pad)? _waiting;
    private long _waitFrom;

    public bool Waiting => _waiting is not null;
    /// <summary>
    /// The dropdown counts from 0 and the bindings from 1, so the first entry is player 1.
    /// </summary>
    public int Player => player.Value + 1;

    protected override void Awake()
    {
        for (int i = 0; i < actions.Count; i++)
        {
            // A copy for each pass, since the lambdas run later; capturing i would leave them all
            // with its final value.
            var action = actions[i];
            keyButtons[i].AddListener(() => Wait(action, pad: false));
            padButtons[i].AddListener(() => Wait(action, pad: true));
        }
        resetButton.AddListener(Reset);
        // The wait stores no player, so one left open would bind for the newly chosen player.
        // Refresh is still needed because CancelWait redraws nothing when there was no wait.
        player.ValueChanged += _ => { CancelWait(); Refresh(); };
    }

    protected override void OnEnable()
    {
        SetWaiting(null);
        status.Value = "";
        Refresh();
    }

    /// <summary>Ends a wait for a key; false when there was none (so a back press may close the page).</summary>
    public bool CancelWait()
    {
        if (_waiting is null) { return false; }
        SetWaiting(null);
        status.Value = "";
        Refresh();
        return true;
    }

    private void Wait(ControlAction action, bool pad)
    {
        SetWaiting((action, pad));
        MenuTexts.Set(status, "_controls_press");
        Refresh();
    }

    // while a key is awaited the focus holds still, so the arrows, Enter and the pad's buttons can be bound
    private void SetWaiting((ControlAction Action, bool Pad)? waiting)
    {
        _waiting = waiting;
        _waitFrom = Time.FrameCount;
        if (Engine.TryService<UiSystem>() is { } ui) { ui.FocusHeld = waiting is not null; }
    }

    protected override void OnDisable()
    {
        if (_waiting is not null) { SetWaiting(null); }
    }

    protected override void Update()
    {
        if (_waiting is not { } w) { return; }
        // the Enter, Space or pad button that pressed the field is not the one to bind
        if (Time.FrameCount == _waitFrom) { return; }
        var input = Engine.TryService<InputState>();
        if (input is null) { return; }
        var bindings = new ControlBindings(Engine.Store);
        BindRefusal? refusal;
        string what;
        if (!w.Pad)
        {
            Key key = Key.None;
            foreach (var k in input.KeysPressed) { key = k; break; }
            if (key == Key.None || key == Key.Escape) { return; }
            refusal = bindings.BindKey(Player, w.Action, key);
            // named as its button shows it, in the player's language ("Shift слева", not "LeftShift")
            what = KeyLabel(key);
        }
        else
        {
            var pad = input.Gamepads[Player - 1];
            int button = -1;
            foreach (int b in pad.ButtonsPressed) { button = b; break; }
            if (button < 0 || button == GamepadButtons.Back) { return; }
            refusal = bindings.BindPad(Player, w.Action, button);
            what = PadName(button);
        }
        // a refused key leaves the field listening for another one; only a bound key (or Esc) ends the wait
        if (refusal is null)
        {
            SetWaiting(null);
            MenuTexts.Set(status, "_controls_bound", what, ActionName(Player, w.Action));
        }
        else if (refusal.Reserved) { MenuTexts.Set(status, "_controls_reserved", what); }
        else { MenuTexts.Set(status, "_controls_conflict", what, ActionName(refusal.Player!.Value, refusal.Action!.Value)); }
        Refresh();
    }

    private void Reset()
    {
        new ControlBindings(Engine.Store).ResetToDefaults();
        CancelWait();
        Refresh();
    }

    private void Refresh()
    {
        var bindings = new ControlBindings(Engine.Store);
        for (int i = 0; i < actions.Count; i++)
        {
            bool has = ControlBindings.Has(Player, actions[i]);
            rows[i].SetActive(has);
            if (!has) { continue; }
            bool waitingKey = _waiting is { } w && w.Action == actions[i] && !w.Pad;
            bool waitingPad = _waiting is { } v && v.Action == actions[i] && v.Pad;
            keyLabels[i].Value = waitingKey ? "..." : KeyLabel(bindings.KeyOf(Player, actions[i]));
            int pad = bindings.PadOf(Player, actions[i]);
            padLabels[i].Value = waitingPad ? "..." : pad < 0 ? "-" : PadName(pad);
            SetLit(keyButtons[i], waitingKey);
            SetLit(padButtons[i], waitingPad);
        }
    }

    private static void SetLit(Button b, bool lit)
    {
        if (b.TargetGraphic is { } g) { g.Color = lit ? DropdownButtons.Chosen : DropdownButtons.Other; }
    }

    /// <summary>The keys whose names are words, named in the selected language; letters, digits and F-keys are as printed on them.</summary>
    public static readonly IReadOnlyList<Key> NamedKeys =
        [Key.Space, Key.Enter, Key.Backspace, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.LeftShift, Key.RightShift, Key.LeftControl, Key.RightControl];

    public static string KeyNameKey(Key key) => "_keyname_" + key.ToString().ToLowerInvariant();

    private string KeyLabel(Key key)
    {
        if (key is >= Key.Num0 and <= Key.Num9) { return ((int)(key - Key.Num0)).ToString(System.Globalization.CultureInfo.InvariantCulture); }
        string english = key.ToString();
        return NamedKeys.Contains(key) ? Localization.TextOr(Engine, MenuTexts.Table, KeyNameKey(key), english) : english;
    }

    /// <summary>A gamepad button's name in the selected language; the face buttons keep both pads' labels.</summary>
    private string PadName(int button)
    {
        string english = EnglishPadName(button);
        var loc = Engine.TryService<Localization>();
        if (loc is null || !loc.InitializationOperation.IsDone) { return english; }
        string key = "_pad_" + GamepadButtons.NameOf(button);
        string text = loc.Lookup(MenuTexts.Table, key);
        // A lookup that gives back the key itself counts as untranslated and falls back to
        // English.
        return text == key ? english : text;
    }

    public static string EnglishPadName(int button) => button switch
    {
        GamepadButtons.DpadUp => "D-PAD UP",
        GamepadButtons.DpadDown => "D-PAD DOWN",
        GamepadButtons.DpadLeft => "D-PAD LEFT",
        GamepadButtons.DpadRight => "D-PAD RIGHT",
        GamepadButtons.South => "A / CROSS",
        GamepadButtons.East => "B / CIRCLE",
        GamepadButtons.West => "X / SQUARE",
        GamepadButtons.North => "Y / TRIANGLE",
        _ => GamepadButtons.NameOf(button).ToUpperInvariant(),
    };

    /// <summary>"PLAYER 2: Drive up" in the selected language.</summary>
    private string ActionName(int p, ControlAction a)
    {
        var loc = Engine.TryService<Localization>();
        string action = "_controls_" + a.ToString().ToLowerInvariant();
        string who = "_controls_player" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Without the localization service the raw keys are shown, such as "_controls_player2:
        // _controls_up".
        if (loc is null) { return who + ": " + action; }
        return loc.Lookup(MenuTexts.Table, who) + ": " + loc.Lookup(MenuTexts.Table, action);
    }
}
