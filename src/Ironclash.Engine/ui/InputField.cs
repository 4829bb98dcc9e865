using System.Text;

namespace Ironclash.Platform.Ui;

/// <summary>
/// A one-line text field. A click on the object's button focuses it; the UI system then feeds it the
/// frame's typed characters and Backspace, and a press anywhere else drops the focus. The field writes
/// what it shows into <see cref="Label"/>: the value (stars for a password), or the grey placeholder while
/// empty, with a caret while focused. Change handlers run on the main thread after each edit.
/// </summary>
public sealed class InputField : Component
{
    public const char MaskChar = '*';
    private const double CaretBlinkSeconds = 0.5;

    private readonly List<Action> _onChanged = [];
    private readonly StringBuilder _shown = new();
    private string _value = "";
    private string _lastShown = "";
    private bool _lastPlaceholder;

    /// <summary>The label the field draws into; set by the builder.</summary>
    public Text? Label { get; set; }
    public string Placeholder { get; set; } = "";
    /// <summary>Shown as stars; the value itself never leaves the field except through <see cref="Value"/>.</summary>
    public bool Password { get; set; }
    /// <summary>Longest value in text units; typing beyond it is ignored.</summary>
    public int MaxLength { get; set; } = 128;
    public bool Interactable { get; set; } = true;
    /// <summary>Characters shown at most; a longer value shows its end after an ellipsis. 0 shows everything.</summary>
    public int VisibleChars { get; set; }
    /// <summary>
    /// What the field takes beyond printable text; null takes every printable code point. Control characters
    /// (U+0000–U+001F, U+007F, U+0080–U+009F) are never taken.
    /// </summary>
    public Func<int, bool>? Accepts { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(150, 156, 170);

    public string Value
    {
        get => _value;
        set
        {
            string v = value ?? "";
            if (v.Length > MaxLength) { v = v[..MaxLength]; }
            if (v == _value) { return; }
            _value = v;
            RaiseChanged();
        }
    }

    public bool IsFocused => Engine.Ui().Focused == this;

    public void AddListener(Action onChanged) => _onChanged.Add(onChanged);

    /// <summary>Raised once for a frame's typing in which a character was refused (a control character or one <see cref="Accepts"/> turns down), with the first of them.</summary>
    public event Action<int>? Refused;

    public void Focus() { if (Interactable && IsActiveAndEnabled) { Engine.Ui().Focused = this; } }

    /// <summary>Applies one frame of typing: printable code points appended, then one rune removed per Backspace.</summary>
    internal void Type(IReadOnlyList<int> codepoints, int backspaces)
    {
        if (!Interactable) { return; }
        var sb = new StringBuilder(_value);
        int? refused = null;
        for (int i = 0; i < codepoints.Count; i++)
        {
            int cp = codepoints[i];
            // the editing keys some platforms also report as characters are no refusal
            if (cp is '\b' or '\t' or '\n' or '\r' or 0x1b) { continue; }
            if (IsControl(cp) || !Rune.IsValid(cp) || Accepts?.Invoke(cp) == false)
            {
                refused ??= cp;
                continue;
            }
            string s = char.ConvertFromUtf32(cp);
            if (sb.Length + s.Length > MaxLength) { break; }
            sb.Append(s);
        }
        for (int i = 0; i < backspaces && sb.Length > 0; i++)
        {
            int cut = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) && char.IsHighSurrogate(sb[^2]) ? 2 : 1;
            sb.Length -= cut;
        }
        Value = sb.ToString();
        if (refused is int first)
        {
            try { Refused?.Invoke(first); }
            catch (Exception e) { Log.Error($"refusal handler of {Name} failed: {e}"); }
        }
    }

    /// <summary>The C0 controls, DEL and the C1 controls (U+0080–U+009F).</summary>
    public static bool IsControl(int cp) => cp is < 0x20 or (>= 0x7f and <= 0x9f);

    protected internal override void Awake()
    {
        var button = GetComponent<Button>();
        button?.AddListener(Focus);
    }

    protected internal override void OnDisable()
    {
        var ui = Engine.TryService<UiSystem>();
        if (ui is not null && ui.Focused == this) { ui.Focused = null; }
    }

    protected internal override void Update()
    {
        if (Label is null) { return; }
        bool focused = IsFocused;
        bool caret = focused && (long)(Time.UnscaledTime / CaretBlinkSeconds) % 2 == 0;
        bool placeholder = _value.Length == 0 && !focused;
        _shown.Clear();
        if (placeholder) { _shown.Append(Placeholder); }
        else if (Password) { _shown.Append(MaskChar, RuneCount(_value)); }
        else { _shown.Append(_value); }
        // the end is where the typing happens; keep it in view
        if (!placeholder && VisibleChars > 0 && _shown.Length > VisibleChars)
        {
            int cut = _shown.Length - (VisibleChars - 1);
            if (cut < _shown.Length && char.IsLowSurrogate(_shown[cut])) { cut++; }
            _shown.Remove(0, cut).Insert(0, '…');
        }
        if (focused) { _shown.Append(caret ? '|' : ' '); }
        if (placeholder == _lastPlaceholder && _shown.Equals(_lastShown.AsSpan())) { return; }
        _lastShown = _shown.ToString();
        _lastPlaceholder = placeholder;
        Label.Value = _lastShown;
        Label.Color = placeholder ? PlaceholderColor : TextColor;
    }

    private void RaiseChanged()
    {
        foreach (var h in _onChanged.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"change handler of {Name} failed: {e}"); }
        }
    }

    // one star per typed character, not per UTF-16 unit
    private static int RuneCount(string s)
    {
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) { n++; }
        return n;
    }
}
