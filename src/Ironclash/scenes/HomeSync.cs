using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>Puts the record sync, the garage and the stat shop into a home scene whose canvas already has a title bar and a shop node.</summary>
public static class HomeSync
{
    public const string ScreenName = "UpgradeStat";

    public static UpgradeStat Attach(Scene scene, GameObject canvas, GameObject titleBar, GameObject shop)
    {
        var screen = scene.CreateObject(ScreenName).AddComponent<UpgradeStat>();
        HomeGarage.Build(scene, screen);
        StatShop.Build(shop, titleBar, canvas, screen);
        return screen;
    }
}
