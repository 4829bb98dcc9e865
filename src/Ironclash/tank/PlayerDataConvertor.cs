using Ironclash.Profile;

namespace Ironclash.Tank;

/// <summary>
/// The stats screen's view of the player's tank: the combat formulas (<see cref="CombatFormulas"/>) applied
/// to the profile's stat levels and parts as they stand at the call. A battle does not read these: its
/// tanks take their values from their <see cref="Battle.BattleSetup"/>.
/// </summary>
public static class PlayerDataConvertor
{
    public static int ReturnHP(int current) =>
        CombatFormulas.HitPoints(current, DataBasePlayer.dbplayer.durability, DataBaseUpgrades.dbupgrades.lvl_chassis);

    public static int ReturnDamage(int current) => CombatFormulas.Damage(current, DataBasePlayer.dbplayer.damage);

    public static float ReturnAccuracy(int current) => CombatFormulas.Accuracy(current, DataBasePlayer.dbplayer.accuracy);

    public static float ReturnCritC() => CombatFormulas.CritChance(DataBasePlayer.dbplayer.current, DataBasePlayer.dbplayer.critChance);

    public static float ReturnSpeed(int current) => CombatFormulas.Speed(current, DataBasePlayer.dbplayer.speed);
}
