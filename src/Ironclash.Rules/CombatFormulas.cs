namespace Ironclash.Rules;

/// <summary>
/// The combat balance as pure functions of their inputs: the player's tank from its stat levels, model and
/// parts, the campaign bots' from the level and bot kind, the raid bots' from the player's values, and the
/// shell's damage at impact. Random draws come in as arguments, so every formula is a table of cases.
/// </summary>
public static class CombatFormulas
{
    public const float NormalReload = 1.2f;
    public const float SlowReload = 2.4f;
    /// <summary>A hit above this share of its shell's base damage is a strong one (it only colours the pop-up).</summary>
    public const float StrongHitShare = 0.66f;

    // the player's tank

    public static int HitPoints(int tank, int durability, int chassisLevel)
    {
        int factor = tank switch
        {
            TankKinds.Hunter => 79,
            TankKinds.Tough => 91,
            TankKinds.Shadow => 87,
            _ => 85,
        };
        int hp = durability * factor;
        if (chassisLevel < 1) { return hp; }
        return hp + chassisLevel * (hp / 100);
    }

    public static int Damage(int tank, int damageLevel) => damageLevel * (tank is TankKinds.Hunter or TankKinds.Xt18 ? 7 : 6);

    public static float Accuracy(int tank, int accuracyLevel)
    {
        float bas = tank == TankKinds.Xt18 ? 87f : 90f;
        return accuracyLevel >= 2 ? bas + (accuracyLevel - 1) * 0.01f : bas * accuracyLevel;
    }

    /// <summary>Critical chance in percent; the Redneck adds 2.</summary>
    public static float CritChance(int selectedTank, int critLevel)
    {
        float redneck = selectedTank == TankKinds.Redneck ? 2f : 0f;
        return critLevel >= 2 ? (critLevel - 1) * 0.01f + redneck : redneck;
    }

    public static float Speed(int tank, int speedLevel)
    {
        float bas = tank == TankKinds.Tough ? 6f : 7f;
        return speedLevel >= 2 ? bas + (speedLevel - 1) * 0.005f : bas;
    }

    /// <summary>Half-width of the random aim offset for an accuracy in percent.</summary>
    public static float AimSpread(float accuracy) => (100f - accuracy) * 0.5f;

    // the campaign bots, level L and kind k

    public static int BotHitPoints(int level, int kind) => level * kind switch
    {
        TankKinds.Tough => 79,
        TankKinds.Shadow => 87,
        TankKinds.Hunter => 91,
        _ => 85,
    };

    public static int BotDamage(int level, int kind) => level * (kind is TankKinds.Hunter or TankKinds.Xt18 ? 7 : 6);

    public static float BotCritChance(int level, int kind) => (level - 1) * 0.01f + (kind == TankKinds.Redneck ? 2f : 0f);

    public static float BotAimSpread(int level) => level >= 1001 ? 0f : 10f - (level - 1) * 0.01f;

    /// <summary>The speed a bot would drive at by the stick; bots follow the agent's own speed, so this is informative.</summary>
    public static float BotDriveSpeed(int level, int kind)
    {
        float speed = level >= 1001 ? 12f : 7f + (level - 1) * 0.02f;
        return kind == TankKinds.Hunter ? speed - 1f : speed;
    }

    // the raid bots, from the player's own values

    /// <summary>Half the hit points of the slot's tank model by the player's own durability and chassis.</summary>
    public static float RaidBotHitPoints(int slotTankHitPoints) => slotTankHitPoints / 2f;

    public static int RaidBotDamage(int playerDamage) => (int)MathF.Floor(playerDamage * 0.2f);

    public static float RaidBotCritChance(float playerCritChance) => playerCritChance * 0.2f;

    public static float RaidBotAimSpread(float playerSpread) => playerSpread + 2f;

    // a shell's impact

    /// <summary>Damage before rounding at <paramref name="distance"/> from the explosion: linear fall-off to 0 at the radius, never negative.</summary>
    public static float FallOff(float distance, float radius, float baseDamage)
    {
        float f = (radius - distance) / radius;
        return MathF.Max(f * baseDamage, 0f);
    }

    /// <summary>
    /// A critical hit: the roll (0-100) under the chance plus the boost, and only while the firer's critical
    /// boost runs (a boost of 0 never crits, whatever the chance).
    /// </summary>
    public static bool IsCritical(float roll, float chance, float boost) => boost > 0f && roll < chance + boost;

    public static bool IsStrongHit(float amount, float baseDamage) => amount > StrongHitShare * baseDamage;

    /// <summary>A burst shell's strong hit on a bot grows by 0.25 % per shells level.</summary>
    public static float BurstShellsBonus(int shellsLevel) => 0.25f * shellsLevel;

    /// <summary>
    /// A hit after the health ultimate's armour bonus of the struck tank's model: the Tough takes
    /// <paramref name="bonus"/> less, the XT-18 that much more; other models are unchanged.
    /// </summary>
    public static int ArmourAdjusted(int amount, int tank, int bonus) => tank switch
    {
        TankKinds.Tough => amount - bonus,
        TankKinds.Xt18 => amount + bonus,
        _ => amount,
    };
}
