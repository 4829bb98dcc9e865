/*
 * Picked anew per button each frame: Disabled outranks Pressed, then Highlighted, then Selected.
 */
namespace Ironclash.Platform.Ui;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
