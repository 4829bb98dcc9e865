using Ironclash.Profile;

namespace Ironclash.Scenes;

/// <summary>
/// Puts the record sync, the garage and the stat shop into a home scene that already has its garage
/// area, its shop node and the coin label of its title bar, and hands the screen the home buttons it lights.
/// </summary>
public static class HomeSync
{
    public const string ScreenName = "UpgradeStat";

    public static UpgradeStat Attach(Scene scene, GameObject garage, float garageCentreY, GameObject shop, Text coins)
    {
        var screen = scene.CreateObject(ScreenName).AddComponent<UpgradeStat>();
        HomeGarage.Build(scene, screen, garageCentreY, garage);
        StatShop.Build(shop, coins, garage, screen);
        return screen;
    }

    /// <summary>The buttons the record lights up, found by their object names under <paramref name="canvas"/>.</summary>
    public static void Buttons(UpgradeStat screen, GameObject canvas, string map, string quests, string coins, string account)
    {
        screen.mapbutton = Find(canvas, map);
        screen.questsB = Find(canvas, quests);
        screen.coinsB = Find(canvas, coins);
        screen.accountButton = Find(canvas, account)?.GameObject;
    }

    private static Button? Find(GameObject canvas, string name) => canvas.Transform.FindDeep(name)?.GameObject.GetComponent<Button>();
}
