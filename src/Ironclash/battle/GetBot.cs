using Ironclash.Profile;

namespace Ironclash.Battle;

/// <summary>The bot kind 1-6: bots pick their kind by the campaign level; 3 outside the campaign.</summary>
public static class GetBot
{
    /// <summary>The bot kind of the battle the profile describes (a battle reads it once, through <see cref="BattleSetup"/>).</summary>
    public static int BotLevel()
    {
        var p = DataBasePlayer.dbplayer;
        var rules = ModeRules.Of(p.mode);
        return rules.BotKind(rules.LevelOf(p.forestLevel, p.desertLevel));
    }

    public static int KindForLevel(int level) => BotKinds.ForLevel(level);
}
