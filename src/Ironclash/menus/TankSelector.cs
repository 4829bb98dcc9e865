using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Menus;

/// <summary>On a tank button of the tank screen: selects its tank and goes home.</summary>
public sealed class TankSelector : Component
{
    /// <summary>The tank number this button selects (1..6), set by the scene.</summary>
    public int tank;

    private Button? _button;

    protected override void OnEnable()
    {
        if (_button is not null) { return; }
        _button = GetComponent<Button>();
        _button?.AddListener(() => SelectTank(tank));
    }

    public void SelectTank(int number)
    {
        if (TankNames.Of(number) is not { } name) { return; }
        GameObject.Name = name;
        DataBasePlayer.dbplayer.current = number;
        GoogleAnalytics.googleAnalytics.SendScreenView(ScreenViews.Home);
        Engine.Scenes.LoadScene(SceneCatalog.Home);
    }
}
