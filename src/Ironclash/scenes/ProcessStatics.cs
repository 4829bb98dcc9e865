using Ironclash.Combat;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Services;

namespace Ironclash.Scenes;

/// <summary>
/// The process-wide objects' static handles (the profile, the parts inventory, the services, the hub, the
/// shell pool), taken and put back as one. The desktop host's warm-up battle plays on a
/// scratch engine whose process objects take these handles while its frames run; around each slice the
/// game's own are put back, so nothing of the scratch engine is seen outside it.
/// </summary>
public readonly record struct ProcessStatics(
    DataBasePlayer? Player, DataBaseUpgrades? Upgrades, UpgradeStat? Stats, CoinRewards? Coins, GoogleAnalytics? Analytics,
    AdsManager? Ads, VideoAds? Video, AdsIds? AdIds, MobileNotificationManager? Notes, MenuAudio? Music, SceneSelectManager? Hub,
    ShellsPool? Shells)
{
    public static ProcessStatics Capture() => new(
        DataBasePlayer.dbplayer, DataBaseUpgrades.dbupgrades, UpgradeStat.getPlayer, CoinRewards.coinRewards, GoogleAnalytics.googleAnalytics,
        AdsManager.adsManager, VideoAds.instance, AdsIds.adId, MobileNotificationManager.noteMan, MenuAudio.menuaudio, SceneSelectManager.Current,
        ShellsPool.currenta);

    /// <summary>None set: what a new process starts with.</summary>
    public static ProcessStatics None => default;

    public void Restore()
    {
        DataBasePlayer.dbplayer = Player!;
        DataBaseUpgrades.dbupgrades = Upgrades!;
        UpgradeStat.getPlayer = Stats!;
        CoinRewards.coinRewards = Coins!;
        GoogleAnalytics.googleAnalytics = Analytics!;
        AdsManager.adsManager = Ads!;
        VideoAds.instance = Video;
        AdsIds.adId = AdIds!;
        MobileNotificationManager.noteMan = Notes!;
        MenuAudio.menuaudio = Music!;
        SceneSelectManager.Current = Hub;
        ShellsPool.currenta = Shells;
    }
}
