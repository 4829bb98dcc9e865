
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
}
