namespace Ironclash.Rules;

/// <summary>
/// One mode's rules: who plays, when a round ends, what a result books, and the mode's choices in the combat
/// values (launch force, reload, the bots' stats, what a shell carries). One instance per mode; code that
/// behaves differently by mode asks its mode's rules instead of comparing mode names.
/// </summary>
public sealed class ModeRules
{
    public static readonly ModeRules Duel = new(GameMode.Duel);
    public static readonly ModeRules Forest = new(GameMode.Forest);
    public static readonly ModeRules Desert = new(GameMode.Desert);
    public static readonly ModeRules Raid = new(GameMode.Raid);

    private static readonly ModeRules[] ByMode = [Duel, Forest, Desert, Raid];

    private ModeRules(GameMode mode)
    {
        Mode = mode;
        Name = ModeNames.Of(mode);
        IsDuel = mode == GameMode.Duel;
        IsRaid = mode == GameMode.Raid;
        IsCampaign = mode is GameMode.Forest or GameMode.Desert;
    }

    public static ModeRules Of(GameMode mode) => ByMode[(int)mode];

    /// <summary>The rules of a stored mode name; any name that is not a mode's plays as the duel, a new profile's mode.</summary>
    public static ModeRules Of(string? name) => ModeNames.TryParse(name, out var mode) ? ByMode[(int)mode] : Duel;

    public GameMode Mode { get; }
    /// <summary>The stored and wire name.</summary>
    public string Name { get; }
    public bool IsDuel { get; }
    public bool IsRaid { get; }
    public bool IsCampaign { get; }

    /// <summary>
    /// The slots after the first are bots with bot stats, critical hits and strong hits count, the player has
    /// the special-shot buttons and the autopilot may drive: every mode but the duel, which is two humans
    /// (or a human beside a bot that fights with the player's own stats).
    /// </summary>
    public bool HasBots => !IsDuel;

    public RoundEnd RoundEnd => IsDuel ? RoundEnd.LastTankStanding : RoundEnd.PlayerDownOrLastStanding;

    public ResultBooking Result => Mode switch
    {
        GameMode.Raid => ResultBooking.RaidCoins,
        GameMode.Duel => ResultBooking.DuelQuest,
        _ => ResultBooking.CampaignWin,
    };

    /// <summary>Whether the round is over, from the player's tank (slot 1) and the count of live tanks.</summary>
    public bool RoundOver(bool playerAlive, int alive) =>
        RoundEnd == RoundEnd.PlayerDownOrLastStanding ? !playerAlive || alive < 2 : alive < 2;

    /// <summary>The bot kind of a battle on <paramref name="level"/>: by the level in the campaign, else the default.</summary>
    public int BotKind(int level) => IsCampaign ? BotKinds.ForLevel(level) : BotKinds.Default;

    /// <summary>The level of the map being played, from the two maps' levels; 1 outside the campaign.</summary>
    public int LevelOf(int forestLevel, int desertLevel) => Mode switch
    {
        GameMode.Desert => desertLevel,
        GameMode.Forest => forestLevel,
        _ => 1,
    };

    /// <summary>The second campaign bot joins on every second desert level and every third forest level.</summary>
    public bool TwoBots(int level) => Mode switch
    {
        GameMode.Desert => level % 2 == 0,
        GameMode.Forest => level % 3 == 0,
        _ => false,
    };

    /// <summary>Roster slots left out of a battle on <paramref name="level"/>: the second campaign bot's, off its levels.</summary>
    public int SlotsLeftOut(int level) => IsCampaign && !TwoBots(level) ? 1 : 0;

    /// <summary>Pieces of a part a win pays: 2 on the two-bot levels, 1 on the others; only campaign wins pay pieces.</summary>
    public int PiecesPerWin(int level) => !IsCampaign ? 0 : TwoBots(level) ? 2 : 1;

    /// <summary>Shell launch speed in world units per second for a slot; the bots' grows with the player's speed level too.</summary>
    public float LaunchForce(int playerNumber, int speedLevel, int barrelLevel)
    {
        float barrel = barrelLevel * 0.25f;
        if (IsDuel) { return 35f + barrel; }
        float perLevel = playerNumber == 1 ? 0.05f : IsRaid ? 0.04f : 0.02f;
        return 32f + (speedLevel - 1) * perLevel + barrel;
    }

    /// <summary>
    /// Seconds between shots: in the raid 2.4 for a Redneck's tank whatever its slot; elsewhere 2.4 for the
    /// player's Redneck and for slot 2 when the bot kind is the Redneck's, outside the duel.
    /// </summary>
    public float ReloadSeconds(int playerNumber, int selectedTank, int botKind, bool isRedneck)
    {
        if (IsRaid) { return isRedneck ? CombatFormulas.SlowReload : CombatFormulas.NormalReload; }
        bool slow = !IsDuel
            && ((playerNumber == 1 && selectedTank == TankKinds.Redneck) || (playerNumber == 2 && botKind == TankKinds.Redneck));
        return slow ? CombatFormulas.SlowReload : CombatFormulas.NormalReload;
    }

    /// <summary>A bot's starting hit points: the raid's half the slot's tank at the player's stats, the campaign's by level and kind.</summary>
    public float BotHitPoints(int level, int kind, int slotTankHitPoints) =>
        IsRaid ? CombatFormulas.RaidBotHitPoints(slotTankHitPoints) : CombatFormulas.BotHitPoints(level, kind);

    /// <summary>A bot's aim spread: the raid's from the player's, the campaign's by level.</summary>
    public float BotAimSpread(int level, float playerSpread) =>
        IsRaid ? CombatFormulas.RaidBotAimSpread(playerSpread) : CombatFormulas.BotAimSpread(level);

    /// <summary>
    /// What a shell carries, from the player's damage and critical chance, the second human's tank damage (the
    /// duel's slot 2), the level and the bot kind. A bot damage that comes out 0 is 1.
    /// </summary>
    public ShellDamage ShellDamage(int playerDamage, float playerCrit, int secondTankDamage, int level, int botKind)
    {
        var values = Mode switch
        {
            GameMode.Raid => new ShellDamage(playerDamage, CombatFormulas.RaidBotDamage(playerDamage), playerCrit, CombatFormulas.RaidBotCritChance(playerCrit)),
            GameMode.Duel => new ShellDamage(playerDamage, secondTankDamage, 0f, 0f),
            _ => new ShellDamage(playerDamage, CombatFormulas.BotDamage(level, botKind), playerCrit, CombatFormulas.BotCritChance(level, botKind)),
        };
        return values.BotDamage == 0 ? values with { BotDamage = 1 } : values;
    }

    public override string ToString() => Name;
}
