using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>The bot kind 1-6: bots pick their kind by the campaign level; 3 outside the campaign.</summary>
public static class GetBot
{
    /// <summary>The bot kind of the battle the profile describes (a battle reads it once, through <see cref="BattleSetup"/>).</summary>
    public static int BotLevel() => BattleSetup.OfProfile(DataBasePlayer.dbplayer).BotKind;

    public static int KindForLevel(int level)
    {
        if (level % 6 == 0) { return 6; }
        if (level % 5 == 0) { return 5; }
        if (level % 4 == 0) { return 4; }
        if (level % 3 == 0) { return 2; }
        if (level % 2 != 0) { return 3; }
        return 1;
    }
}
