
namespace Ironclash.Menus;

/// <summary>Screen names reported as "Scene View" analytics events when the player navigates.</summary>
public static class ScreenViews
{
    public const string Home = "home";
    public const string Map = "map";
    public const string SplitScreen = "splitscreen";
    public const string Tutorial = "tutorial";
    public const string Green = "green";
    public const string Desert = "desert";
    public const string Raid = "raid";
    public const string TankSelect = "Tank Select";
    public const string Factory = "factory";
}
