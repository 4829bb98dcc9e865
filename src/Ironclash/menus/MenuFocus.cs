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

    /// <summary>The result cards: the way on first (the next level, another try, a rematch), else the first button.</summary>
    public static readonly string[] ResultFirsts = [MenuButtons.Next, MenuButtons.Retry, MenuButtons.Rematch];

    /// <summary>Gives a screen or panel its focus order, starting at the first of <paramref name="firsts"/> that is shown.</summary>
    public static FocusOrder Add(GameObject root, params string?[] firsts)
    {
        var order = root.AddComponent<FocusOrder>();
        foreach (var name in firsts) { if (name is not null) { order.Firsts.Add(name); } }
        return order;
    }
}
