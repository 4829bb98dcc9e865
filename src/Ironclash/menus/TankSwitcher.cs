using Ironclash.Scenes;
using Ironclash.Services;

namespace Ironclash.Menus;

/// <summary>On a button that opens the tank screen without going through the hub.</summary>
public sealed class TankSwitcher : Component
{
    private Button? _button;

    protected override void OnEnable()
    {
        if (_button is not null) { return; }
        _button = GetComponent<Button>();
        _button?.AddListener(SelectTank);
    }

    public void SelectTank()
    {
        Engine.TryService<Screen>()?.SetOrientation(ScreenOrientation.Portrait);
        Engine.Scenes.LoadScene(SceneCatalog.TankSelect);
        GoogleAnalytics.googleAnalytics.SendScreenView(ScreenViews.TankSelect);
    }
}
