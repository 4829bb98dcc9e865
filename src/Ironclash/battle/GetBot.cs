using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>The bot kind 1-6 of the battle being played, from the campaign level; 3 outside the campaign.</summary>
public static class GetBot
{
    public static int BotLevel()
    {
        var p = DataBasePlayer.dbplayer;
        int level;
        if (p.mode == "desertLevel") { level = p.desertLevel; }
        else if (p.mode == "forestLevel") { level = p.forestLevel; }
        else { return 3; }
        return KindForLevel(level);
    }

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
