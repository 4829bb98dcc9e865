using Ironclash.Profile;

namespace Ironclash.Tank;

/// <summary>
/// The whole combat balance as pure functions of their inputs: the player's tank from its stat
/// levels, model and parts, the bots' from the campaign level and bot kind, the raid bots' from the
/// player's values. The Return* wrappers read the profile on every call, as the stats screen and the
/// shells expect.
/// </summary>
public static class PlayerDataConvertor
{
    public const float NormalReload = 1.2f;
    public const float SlowReload = 2.4f;

    public static int ReturnHP(int current) =>
        HitPoints(current, DataBasePlayer.dbplayer.durability, DataBaseUpgrades.dbupgrades.lvl_chassis);

    public static int ReturnDamage(int current) => Damage(current, DataBasePlayer.dbplayer.damage);

    public static float ReturnAccuracy(int current) => Accuracy(current, DataBasePlayer.dbplayer.accuracy);

    public static float ReturnCritC() => CritChance(DataBasePlayer.dbplayer.current, DataBasePlayer.dbplayer.critChance);

    public static float ReturnSpeed(int current) => Speed(current, DataBasePlayer.dbplayer.speed);

    // the player's tank

    public static int HitPoints(int tank, int durability, int chassisLevel)
    {
        int factor = tank switch
        {
            TankModels.Hunter => 79,
            TankModels.Tough => 91,
            TankModels.Shadow => 87,
            _ => 85,
        };
        int hp = durability * factor;
        if (chassisLevel < 1) { return hp; }
        return hp + chassisLevel * (hp / 100);
    }

    public static int Damage(int tank, int damageLevel) => damageLevel * (tank is TankModels.Hunter or TankModels.Xt18 ? 7 : 6);

    public static float Accuracy(int tank, int accuracyLevel)
    {
        float bas = tank == TankModels.Xt18 ? 87f : 90f;
        return accuracyLevel >= 2 ? bas + (accuracyLevel - 1) * 0.01f : bas * accuracyLevel;
    }

    /// <summary>Critical chance in percent; the Redneck adds 2.</summary>
    public static float CritChance(int selectedTank, int critLevel)
    {
        float redneck = selectedTank == TankModels.Redneck ? 2f : 0f;
        return critLevel >= 2 ? (critLevel - 1) * 0.01f + redneck : redneck;
    }

    public static float Speed(int tank, int speedLevel)
    {
        float bas = tank == TankModels.Tough ? 6f : 7f;
        return speedLevel >= 2 ? bas + (speedLevel - 1) * 0.005f : bas;
    }

    /// <summary>Half-width of the random aim offset for an accuracy in percent.</summary>
    public static float AimSpread(float accuracy) => (100f - accuracy) * 0.5f;

    /// <summary>Shell launch speed in world units per second for a slot in a mode; the bots' grows with the player's speed level too.</summary>
    public static float LaunchForce(string mode, int playerNumber, int speedLevel, int barrelLevel)
    {
        float barrel = barrelLevel * 0.25f;
        if (mode == GameModes.Offline) { return 35f + barrel; }
        float perLevel = playerNumber == 1 ? 0.05f : mode == GameModes.Raid ? 0.04f : 0.02f;
        return 32f + (speedLevel - 1) * perLevel + barrel;
    }

    /// <summary>
    /// Seconds between shots: in the raid 2.4 for a tank whose object is the Redneck; elsewhere 2.4 for
    /// the player's Redneck and for slot 2 when the bot kind is the Redneck's, outside the duel.
    /// </summary>
    public static float ReloadSeconds(string mode, int playerNumber, int selectedTank, int botKind, string objectName)
    {
        if (mode == GameModes.Raid) { return objectName == TankModels.RedneckObjectName ? SlowReload : NormalReload; }
        bool slow = mode != GameModes.Offline
            && ((playerNumber == 1 && selectedTank == TankModels.Redneck) || (playerNumber == 2 && botKind == TankModels.Redneck));
        return slow ? SlowReload : NormalReload;
    }

    // the campaign bots, level L and kind k

    public static int BotHitPoints(int level, int kind) => level * kind switch
    {
        TankModels.Tough => 79,
        TankModels.Shadow => 87,
        TankModels.Hunter => 91,
        _ => 85,
    };

    public static int BotDamage(int level, int kind) => level * (kind is TankModels.Hunter or TankModels.Xt18 ? 7 : 6);

    public static float BotCritChance(int level, int kind) => (level - 1) * 0.01f + (kind == TankModels.Redneck ? 2f : 0f);

    public static float BotAimSpread(int level) => level >= 1001 ? 0f : 10f - (level - 1) * 0.01f;

    /// <summary>The speed a bot would drive at by the stick; bots follow the agent's own speed, so this is informative.</summary>
    public static float BotDriveSpeed(int level, int kind)
    {
        float speed = level >= 1001 ? 12f : 7f + (level - 1) * 0.02f;
        return kind == TankModels.Hunter ? speed - 1f : speed;
    }

    // the raid bots, from the player's own values

    /// <summary>Half the hit points of the slot's tank model by the player's own durability and chassis.</summary>
    public static float RaidBotHitPoints(int slotTankHitPoints) => slotTankHitPoints / 2f;

    public static int RaidBotDamage(int playerDamage) => (int)MathF.Floor(playerDamage * 0.2f);

    public static float RaidBotCritChance(float playerCritChance) => playerCritChance * 0.2f;

    public static float RaidBotAimSpread(float playerSpread) => playerSpread + 2f;
}
