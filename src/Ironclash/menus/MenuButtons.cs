
namespace Ironclash.Menus;

/// <summary>Object names of the menu buttons; the hub dispatches on them, so a button is configured by its name alone.</summary>
public static class MenuButtons
{
    public const string Map = "MapButton";
    public const string Offline = "OfflineButton";
    public const string Tutorial = "TutorialButton";
    public const string Green = "GreenButton";
    public const string Desert = "DesertButton";
    public const string Raid = "RaidButton";
    public const string Tanks = "TanksButton";
    public const string Factory = "FactoryButton";
    public const string Next = "NextButton";
    /// <summary>The lost campaign battle again: the same map, arena and level.</summary>
    public const string Retry = "RetryButton";
    /// <summary>Another duel after a finished one.</summary>
    public const string Rematch = "RematchButton";
    /// <summary>From a result card to the home screen with its free-coin panel open.</summary>
    public const string FreeCoinsHint = "FreeCoinsHintButton";
    /// <summary>Back to the home screen from any menu and from the result panels.</summary>
    public const string Home = "HomeButton";

    // home-screen buttons that open panels over the home screen
    public const string Quests = "QuestsButton";
    public const string Coins = "CoinsButton";
    /// <summary>Opens the account overlay of an anonymous player; the log-out button takes its place when logged in.</summary>
    public const string Account = "AccountButton";
    public const string Logout = "LogoutButton";
}
