using Ironclash.Profile;

namespace Ironclash.Tank;

/// <summary>Turns the player's stat levels, tank model and chassis level into combat values; reads the profile on every call.</summary>
public static class PlayerDataConvertor
{
    public static int ReturnHP(int current)
    {
        int factor = current switch
        {
            2 => 79,
            3 => 91,
            5 => 87,
            _ => 85,
        };
        int hp = DataBasePlayer.dbplayer.durability * factor;
        int chassis = DataBaseUpgrades.dbupgrades.lvl_chassis;
        if (chassis < 1) { return hp; }
        return hp + chassis * (hp / 100);
    }

    public static int ReturnDamage(int current) =>
        DataBasePlayer.dbplayer.damage * (current is 2 or 6 ? 7 : 6);

    public static float ReturnAccuracy(int current)
    {
        float bas = current == 6 ? 87f : 90f;
        int level = DataBasePlayer.dbplayer.accuracy;
        return level >= 2 ? bas + (level - 1) * 0.01f : bas * level;
    }

    public static float ReturnCritC()
    {
        var p = DataBasePlayer.dbplayer;
        float redneck = p.current == 4 ? 2f : 0f;
        return p.critChance >= 2 ? (p.critChance - 1) * 0.01f + redneck : redneck;
    }

    public static float ReturnSpeed(int current)
    {
        float bas = current == 3 ? 6f : 7f;
        int level = DataBasePlayer.dbplayer.speed;
        return level >= 2 ? bas + (level - 1) * 0.005f : bas;
    }
}
