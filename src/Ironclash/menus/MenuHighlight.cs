
namespace Ironclash.Menus;

/// <summary>The pulsing highlight a menu button carries switched off, for the unlock rules to switch on.</summary>
public static class MenuHighlight
{
    public static void Enable(GameObject? button)
    {
        if (button?.GetComponent<UIhighlight>() is { } h) { h.Enabled = true; }
    }

    /// <summary>Adds the highlight to a button, switched off.</summary>
    public static void AddTo(GameObject button) => button.AddComponent<UIhighlight>().Enabled = false;
}
