namespace Ironclash.Menus;

/// <summary>
/// On the home screen: opens the panel a result card sent the player to (the free-coin panel of the
/// defeat card's hint), by pressing its button once the screen has started.
/// </summary>
public sealed class PanelOnArrival : Component
{
    /// <summary>The home screen's panel buttons by object name.</summary>
    public readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (SceneSelectManager.Alive?.TakePanelOnArrival() is not { } name) { return; }
        if (buttons.TryGetValue(name, out var button)) { button.Click(); }
        else { Log.Warn("home: no panel button " + name + " to open"); }
    }
}
