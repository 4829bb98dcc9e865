using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Battle;

/// <summary>
/// What the hub left in the profile for one battle, read once when the battle starts: the mode, the
/// campaign level, the bot kind, the human/bot switch, the selected tank, and the tank index of each
/// roster slot as spawning decides it. The battle's tank components and shells read this instead of
/// the profile; a tank made outside a battle (a test rig) is handed one too.
/// </summary>
public sealed class BattleSetup
{
    /// <summary>The bot kind outside the campaign.</summary>
    public const int DefaultBotKind = BotKinds.Default;
    /// <summary>Store key: 1 lets the bot AI drive the player's own tank in the campaign and the raid (balance runs, demos).</summary>
    public const string AutopilotKey = "autopilot";

    private readonly Dictionary<int, int> _slotTanks = [];
    private readonly int _fallbackTank1, _fallbackTank2;

    public BattleSetup(string mode, int level, int humanBot, int selectedTank, int tankIndex1 = TankModels.Classic, int tankIndex2 = TankModels.Classic,
        bool autopilot = false, StatLevels? stats = null)
    {
        Stats = stats ?? StatLevels.Fresh;
        Rules = ModeRules.Of(mode);
        Autopilot = autopilot && Rules.HasBots;
        Mode = mode;
        Level = level;
        BotKind = Rules.BotKind(level);
        HumanBot = humanBot;
        SelectedTank = selectedTank;
        _fallbackTank1 = tankIndex1;
        _fallbackTank2 = tankIndex2;
    }

    /// <summary>A new setup from the profile's choices, for a battle to own.</summary>
    public static BattleSetup FromProfile(DataBasePlayer p, DataBaseUpgrades parts, bool autopilot = false) =>
        new(p.mode, CampaignLevel(p.mode, p.forestLevel, p.desertLevel), p.HumanBot, p.current, p.m_TankIndex_1, p.m_TankIndex_2, autopilot,
            StatLevels.Of(p, parts));

    /// <summary>The component's setup; a tank part or shell enabled without one was made outside a battle and not handed one, which is a bug.</summary>
    public static BattleSetup Required(BattleSetup? setup, Component owner) =>
        setup ?? throw new InvalidOperationException(
            $"{owner.GetType().Name} on '{owner.GameObject.Name}' was enabled without a battle setup: the roster (TankManager.Setup) or the firing tank hands one over");

    /// <summary>The level of the map being played; 1 outside the campaign.</summary>
    public static int CampaignLevel(string mode, int forestLevel, int desertLevel) => ModeRules.Of(mode).LevelOf(forestLevel, desertLevel);

    /// <summary>The rules of the battle's mode.</summary>
    public ModeRules Rules { get; }
    /// <summary>The mode's stored name, as the profile keeps it.</summary>
    public string Mode { get; }
    /// <summary>
    /// Set by the camera rig: the view is turned a quarter so a landscape window shows the arena's length
    /// across, and the screen's up and right are other world directions (<see cref="TankMovement.ScreenUpOf"/>).
    /// </summary>
    public bool ViewTurned { get; set; }
    public int Level { get; }
    /// <summary>1-6, in the tank numbering: picks the campaign bot's model and keys the bots' stats.</summary>
    public int BotKind { get; }
    /// <summary>1 when every tank after the first is driven by a human.</summary>
    public int HumanBot { get; }
    public int SelectedTank { get; }
    /// <summary>The player's stat and part levels at the battle's start.</summary>
    public StatLevels Stats { get; }

    /// <summary>The damage, critical chances and bases the battle's shells carry, from the player's levels and the mode.</summary>
    public ShellDamage ShellDamage => _shellDamage ??= Rules.ShellDamage(
        CombatFormulas.Damage(TankIndexOf(1), Stats.Damage), CombatFormulas.CritChance(SelectedTank, Stats.CritChance),
        CombatFormulas.Damage(TankIndexOf(2), Stats.Damage), Level, BotKind);

    private ShellDamage? _shellDamage;

    public bool IsDuel => Rules.IsDuel;
    public bool IsRaid => Rules.IsRaid;
    public bool IsCampaign => Rules.IsCampaign;

    /// <summary>Driven by the bot AI: a slot after the first while the tanks after the first are bots.</summary>
    public bool IsBotSlot(int playerNumber) => playerNumber >= 2 && HumanBot == 0;

    /// <summary>The player's tank is driven by the bot AI (never in the duel); it keeps the player's stats and firing.</summary>
    public bool Autopilot { get; }

    /// <summary>Whether the bot driving AI steers this slot's tank: the bot slots, and the player's under the autopilot.</summary>
    public bool IsDrivenByAI(int playerNumber) => IsBotSlot(playerNumber) || (playerNumber == 1 && Autopilot);

    /// <summary>Takes the bots' combat values (health, aim, damage): every slot after the first, except in the duel.</summary>
    public bool HasBotStats(int playerNumber) => playerNumber >= 2 && Rules.HasBots;

    /// <summary>Set by spawning as it picks each slot's tank.</summary>
    public void SetSlotTank(int playerNumber, int tankIndex)
    {
        _slotTanks[playerNumber] = tankIndex;
        _shellDamage = null;
    }

    /// <summary>The tank model of a slot; for the two human slots, before spawning names it, the one the profile last recorded.</summary>
    public int TankIndexOf(int playerNumber)
    {
        if (_slotTanks.TryGetValue(playerNumber, out int tank)) { return tank; }
        return playerNumber == 2 ? _fallbackTank2 : _fallbackTank1;
    }
}
