
namespace Ironclash.Menus;

/// <summary>Switches on the highlight component that a menu button carries, disabled, for the unlock rules to enable.</summary>
public static class MenuHighlight
{
    public static void Enable(GameObject? button)
    {
        if (button?.GetComponent<HighlightPlaceholder>() is { } h) { h.Enabled = true; }
    }

    /// <summary>Adds the highlight to a button, switched off.</summary>
    public static void AddTo(GameObject button) => button.AddComponent<HighlightPlaceholder>().Enabled = false;
}
