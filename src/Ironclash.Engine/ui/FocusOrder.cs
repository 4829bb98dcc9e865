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

    /// <summary>
    /// The objects that take the focus when it is first shown on this screen or panel, in order of preference (a
    /// card shows one of several buttons); the first in Tab order when none of them is there.
    /// </summary>
    public List<string> Firsts { get; } = [];

    /// <summary>Sets the objects focused first, by preference; returns this for chaining.</summary>
    public FocusOrder Starting(params string[] names)
    {
        Firsts.Clear();
        Firsts.AddRange(names);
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
