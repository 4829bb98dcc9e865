
namespace Ironclash.Menus;

/// <summary>The raid button opens while the profile's raid flag is 1.</summary>
public sealed class RaidUnlocker : Component
{
    public int raid;
    public Button? raidButton;

    protected override void Start()
    {
        raid = Profile.DataBasePlayer.dbplayer.raid;
        // a raid still resting stays locked, whatever the flag says
        if (raid == 1 && raidButton is not null && raidButton.GetComponent<Rewards.QuestAvailability>() is not { Locked: true }) { raidButton.Interactable = true; }
    }

    /// <summary>Whether a raid may be started now: the profile's flag is up and the hour of rest after the last raid is over.</summary>
    public static bool Open(Engine engine)
    {
        if (Profile.DataBasePlayer.dbplayer.raid != 1) { return false; }
        string stamp = engine.Store.GetString(Rewards.QuestAvailability.RaidCooldownKey, "0");
        var (_, minutes) = Pacing.SinceStamp(stamp, engine.Clock.GetUtcNow().UtcDateTime);
        return !Pacing.RaidResting(minutes, Profile.GameServerApi.EconomyOf(engine).RaidRestMinutes);
    }
}
