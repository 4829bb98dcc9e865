using Ironclash.Combat;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Services;

namespace Ironclash.Scenes;

/// <summary>The process-wide objects every scene relies on: the profile, the parts inventory, analytics, advertising, the hub, the menu music, the settings keeper, the notifications, the string tables and the physics world.</summary>
public static class ProcessObjects
{
    /// <summary>
    /// Creates the profile and parts inventory (kept across scene loads) and the localisation service
    /// if this engine has none yet, and returns the profile. Call before loading a battle scene directly.
    /// </summary>
    public static DataBasePlayer Ensure(Engine engine)
    {
        if (engine.TryService<Localization>() is null) { Localization.Install(engine); }
        // bodies, shells and the bots' wall probes all need the physics world
        PhysicsWorld.Install(engine);
        ShellsPool.Ensure(engine);
        var profile = engine.FindComponent<DataBasePlayer>();
        if (profile is not null) { return profile; }
        var holder = engine.Scenes.Persistent.CreateObject("Profile");
        profile = holder.AddComponent<DataBasePlayer>();
        holder.AddComponent<DataBaseUpgrades>();
        var services = engine.Scenes.Persistent.CreateObject("Services");
        services.AddComponent<InitializeServices>();
        services.AddComponent<GoogleAnalytics>();
        services.AddComponent<AdsManager>();
        services.AddComponent<VideoAds>();
        services.AddComponent<AdsIds>();
        services.AddComponent<CoinRewards>();
        services.AddComponent<ProfileSync>();
        services.AddComponent<SceneSelectManager>();
        services.AddComponent<MenuAudio>();
        services.AddComponent<SettingsKeeper>();
        // the toast stands behind any display the host added (the desktop's notification service)
        NotificationToast.Ensure(engine);
        services.AddComponent<MobileNotificationManager>();
        return profile;
    }
}
