/*
 * Clicks only call the dropdown's Pick; the colours follow its Value in Awake and its Shown event
 * after that.
 */
namespace Ironclash.Menus;

/// <summary>Draws a <see cref="Dropdown"/> as a row of buttons, one per entry, the chosen one lit.</summary>
public sealed class DropdownButtons : Component
{
    public static readonly Color Chosen = new(255, 176, 46);
    public static readonly Color Other = new(70, 78, 92, 230);

    public Dropdown dropdown = null!;
    public List<Button> buttons = [];

    protected override void Awake()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            // Each listener needs its own copy: a captured i would equal buttons.Count for every
            // button once the loop ends.
            int index = i;
            buttons[i].AddListener(() => dropdown.Pick(index));
        }
        dropdown.Shown += Show;
        Show(dropdown.Value);
    }

    protected override void OnDestroy()
    {
        if (dropdown is not null) { dropdown.Shown -= Show; }
    }

    private void Show(int value)
    {
        // A value without a matching button, such as 3 with three buttons, leaves the row unlit.
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].TargetGraphic is { } g) { g.Color = i == value ? Chosen : Other; }
        }
    }
}
