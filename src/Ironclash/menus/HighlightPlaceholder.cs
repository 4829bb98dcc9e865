
namespace Ironclash.Menus;

/// <summary>
/// PLACEHOLDER for the pulsing highlight widget: the unlock rules enable it on the button a new player
/// should press next; until the widget exists it only outlines that button in the accent colour.
/// </summary>
public sealed class HighlightPlaceholder : Component
{
    private static readonly Color Outline = new(255, 176, 46);

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is { } img)
        {
            img.Outline = 4f;
            img.OutlineColor = Outline;
        }
    }
}
