using Ironclash.Scenes;

namespace Ironclash.Menus;

/// <summary>
/// Where the keyboard and pad focus starts on each menu screen and panel: the main action of the screen. From
/// there the arrows move to the nearest button in that direction and Tab steps in reading order, so the order
/// follows the layout the window's shape gives (portrait or wide).
/// </summary>
public static class MenuFocus
{
    public const string PauseFirst = "Resume";

    /// <summary>The first focus of a menu scene; null for the first in reading order.</summary>
    public static string? FirstOn(string scene) => scene switch
    {
        SceneCatalog.Home => MenuButtons.Map,
        SceneCatalog.MapSelect => MenuButtons.Green,
        _ => null,
    };

    /// <summary>Gives a screen or panel its focus order, starting at <paramref name="first"/>.</summary>
    public static FocusOrder Add(GameObject root, string? first = null)
    {
        var order = root.AddComponent<FocusOrder>();
        order.First = first;
        return order;
    }
}
