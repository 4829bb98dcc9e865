/*
 * Names the five states of a button; Normal is the default value.
 */
namespace Ironclash.Platform;

public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
