using Ironclash.Profile;
using Ironclash.Tank;

namespace Ironclash.Battle;

/// <summary>
/// What the hub left in the profile for one battle, read once when the battle starts: the mode, the
/// campaign level, the bot kind, the human/bot switch, the selected tank, and the tank index of each
/// roster slot as spawning decides it. The battle's tank components and shells read this instead of
/// the profile; a tank made outside a battle (a test rig) reads a fresh one from the profile.
/// </summary>
public sealed class BattleSetup
{
    /// <summary>The bot kind outside the campaign.</summary>
    public const int DefaultBotKind = 3;
    /// <summary>Store key: 1 lets the bot AI drive the player's own tank in the campaign and the raid (balance runs, demos).</summary>
    public const string AutopilotKey = "autopilot";

    private readonly Dictionary<int, int> _slotTanks = [];
    private readonly int _fallbackTank1, _fallbackTank2;
    private bool _shared;
    private static BattleSetup? s_ofProfile;

    /// <summary>The set-up last made from the profile (the process statics' snapshot).</summary>
    internal static BattleSetup? CachedOfProfile
    {
        get => s_ofProfile;
        set => s_ofProfile = value;
    }

    public BattleSetup(string mode, int level, int humanBot, int selectedTank, int tankIndex1 = TankModels.Classic, int tankIndex2 = TankModels.Classic, bool autopilot = false)
    {
        Autopilot = autopilot && mode != GameModes.Offline;
        Mode = mode;
        Level = level;
        BotKind = GameModes.IsCampaign(mode) ? GetBot.KindForLevel(level) : DefaultBotKind;
        HumanBot = humanBot;
        SelectedTank = selectedTank;
        _fallbackTank1 = tankIndex1;
        _fallbackTank2 = tankIndex2;
    }

    /// <summary>A new setup from the profile's choices, for a battle to own.</summary>
    public static BattleSetup FromProfile(DataBasePlayer p, bool autopilot = false) =>
        new(p.mode, CampaignLevel(p.mode, p.forestLevel, p.desertLevel), p.HumanBot, p.current, p.m_TankIndex_1, p.m_TankIndex_2, autopilot);

    /// <summary>
    /// The profile's choices for a tank or shell outside a battle; the last one is reused while the
    /// profile says the same, as a shell reads it at every flight. Read-only: its slots are the profile's.
    /// </summary>
    public static BattleSetup OfProfile(DataBasePlayer p)
    {
        var last = s_ofProfile;
        if (last is not null && last.Mode == p.mode && last.HumanBot == p.HumanBot && last.SelectedTank == p.current
            && last.Level == CampaignLevel(p.mode, p.forestLevel, p.desertLevel)
            && last._fallbackTank1 == p.m_TankIndex_1 && last._fallbackTank2 == p.m_TankIndex_2)
        {
            return last;
        }
        var fresh = FromProfile(p);
        fresh._shared = true;
        s_ofProfile = fresh;
        return fresh;
    }

    /// <summary>The level of the map being played; 1 outside the campaign.</summary>
    public static int CampaignLevel(string mode, int forestLevel, int desertLevel) => mode switch
    {
        GameModes.DesertLevel => desertLevel,
        GameModes.ForestLevel => forestLevel,
        _ => 1,
    };

    public string Mode { get; }
    public int Level { get; }
    /// <summary>1-6, in the tank numbering: picks the campaign bot's model and keys the bots' stats.</summary>
    public int BotKind { get; }
    /// <summary>1 when every tank after the first is driven by a human.</summary>
    public int HumanBot { get; }
    public int SelectedTank { get; }

    public bool IsDuel => Mode == GameModes.Offline;
    public bool IsRaid => Mode == GameModes.Raid;
    public bool IsCampaign => GameModes.IsCampaign(Mode);

    /// <summary>Driven by the bot AI: a slot after the first while the tanks after the first are bots.</summary>
    public bool IsBotSlot(int playerNumber) => playerNumber >= 2 && HumanBot == 0;

    /// <summary>The player's tank is driven by the bot AI (never in the duel); it keeps the player's stats and firing.</summary>
    public bool Autopilot { get; }

    /// <summary>Whether the bot driving AI steers this slot's tank: the bot slots, and the player's under the autopilot.</summary>
    public bool IsDrivenByAI(int playerNumber) => IsBotSlot(playerNumber) || (playerNumber == 1 && Autopilot);

    /// <summary>Takes the bots' combat values (health, aim, damage): every slot after the first, except in the duel.</summary>
    public bool HasBotStats(int playerNumber) => playerNumber >= 2 && !IsDuel;

    /// <summary>Set by spawning as it picks each slot's tank.</summary>
    public void SetSlotTank(int playerNumber, int tankIndex)
    {
        if (_shared) { throw new InvalidOperationException("the profile's shared setup has no slots of its own; a battle makes its own with FromProfile"); }
        _slotTanks[playerNumber] = tankIndex;
    }

    /// <summary>The tank model of a slot; for the two human slots, before spawning names it, the one the profile last recorded.</summary>
    public int TankIndexOf(int playerNumber)
    {
        if (_slotTanks.TryGetValue(playerNumber, out int tank)) { return tank; }
        return playerNumber == 2 ? _fallbackTank2 : _fallbackTank1;
    }
}
