namespace Ironclash.Platform.Ui;

/// <summary>
/// A choice among a fixed list of entries. <see cref="Value"/> is the chosen index; setting it to a
/// new index raises <see cref="ValueChanged"/>, <see cref="SetValueWithoutNotify"/> does not (for
/// showing a stored value). The scene draws the entries, usually as a row of buttons.
/// </summary>
public sealed class Dropdown : Component
{
    private int _value;

    public List<string> Options { get; } = [];

    public int Value
    {
        get => _value;
        set
        {
            int v = Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));
            if (v == _value) { return; }
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public event Action<int>? ValueChanged;

    public void SetValueWithoutNotify(int value)
    {
        _value = Math.Clamp(value, 0, Math.Max(0, Options.Count - 1));
        Shown?.Invoke(_value);
    }

    /// <summary>Raised whenever the shown entry changes, by the player or by <see cref="SetValueWithoutNotify"/>; views redraw on it.</summary>
    public event Action<int>? Shown;

    /// <summary>The player picks an entry: shown, then notified if it changed.</summary>
    public void Pick(int index)
    {
        int before = _value;
        Value = index;
        if (before != _value) { Shown?.Invoke(_value); }
    }
}
