namespace Ironclash.Platform.Ui;

/// <summary>
/// A pressable button. Click handlers run on the main thread, in the order they were added, when a
/// press that began on the button is released on it (or its keyboard shortcut is pressed) while it
/// is interactable. The UI system drives <see cref="State"/> and the target graphic's tint.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = [];

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic that shows the states; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Keyboard shortcut shown in the corner, as a key name ("Q", "Space"); null for none.</summary>
    public string? Shortcut { get; set; }
    /// <summary>Gamepad button (<see cref="GamepadButtons"/> number) that presses it too, on <see cref="GamepadIndex"/>; -1 for none.</summary>
    public int GamepadShortcut { get; set; } = -1;
    public int GamepadIndex { get; set; }
    public ButtonState State { get; set; } = ButtonState.Normal;

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveListener(Action handler) => _onClick.Remove(handler);
    public void RemoveAllListeners() => _onClick.Clear();
    public int ListenerCount => _onClick.Count;

    /// <summary>Runs the click handlers if the button is live and interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) { return false; }
        foreach (var h in _onClick.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"click handler of {Name} failed: {e}"); }
        }
        return true;
    }

    // the UI keeps a list of live ones
    internal override bool AffectsLayout => true;
}
