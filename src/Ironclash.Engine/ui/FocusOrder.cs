namespace Ironclash.Platform.Ui;

/// <summary>
/// Makes the buttons, sliders and text fields under its object reachable without a pointer: the arrow keys,
/// a pad's d-pad and left stick move a focus to the nearest one in that direction, Tab and Shift+Tab step
/// through them in reading order (top to bottom, then left to right, as laid out for the window's shape), or
/// in <see cref="Names"/> order first where a screen gives one; Enter, Space or a pad's south button presses
/// the focused one. A menu screen or a panel carries one; a battle's HUD does not, so its pad buttons and keys
/// stay the tank's. When several canvases offer a focus, the one drawn on top has it.
/// </summary>
public sealed class FocusOrder : Component
{
    /// <summary>Object names that come first in Tab order, in this order; the others follow in reading order.</summary>
    public List<string> Names { get; } = [];

    /// <summary>The object that takes the focus when it is first shown on this screen or panel; the first in Tab order when null or not there.</summary>
    public string? First { get; set; }

    /// <summary>Sets the object focused first; returns this for chaining.</summary>
    public FocusOrder Starting(string name)
    {
        First = name;
        return this;
    }

    /// <summary>Sets the leading Tab order; returns this for chaining.</summary>
    public FocusOrder Of(params string[] names)
    {
        Names.Clear();
        Names.AddRange(names);
        return this;
    }
}
