using System.Globalization;
using Ironclash.Services;

namespace Ironclash.Profile;

/// <summary>
/// The home scene's free-coin, quest and video buttons: each press locks its button and hands the claim to
/// <see cref="CoinRewards"/>. A claim still waiting for its reply is not sent again. When the reply comes the
/// screen says what happened (why, when refused) and a granted claim fetches the player record, which
/// brings the new balance. Each claim button's second child is its state line.
/// </summary>
public sealed class RewardButtons : Component
{
    public const string ReadyText = "READY";
    public const string NotDoneText = "NOT DONE YET";
    public const string ClaimingText = "CLAIMING...";
    public const string RestingText = "RESTING";
    public const string NoAnswerText = "No answer from the game server: try again later.";
    public const string TooManyText = "Too many claims: try again later.";

    public Button? freeCoins, dailyCoins;
    public Button? qTankArmorB, qTankDamageB, qForestBattleB, qDesertBattleB, qHunterWinB, qRaidBattleB, qDuelBattleB;
    public Button? pBattlesPlayedB, pForestLevelB;
    public Button? videoB;
    /// <summary>The lines (one per panel) that say what the last claim did.</summary>
    public readonly List<Text> statuses = [];
    /// <summary>The coin balance (one per panel) and the two progress counts as the last record fetch left them.</summary>
    public readonly List<Text> balances = [];
    public Text? battlesPlayed, forestLevels;
    public string battlesPlayedPrefix = "", forestLevelsPrefix = "";

    private CoinRewards? _subscribed;
    private readonly Dictionary<Text, string> _shown = [];

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    private IRewardReminders Reminders => Engine.TryService<IRewardReminders>() ?? NoRewardReminders.Instance;

    protected override void Start()
    {
        _subscribed = Rewards;
        if (_subscribed is not null) { _subscribed.Answered += OnAnswered; }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) { _subscribed.Answered -= OnAnswered; }
        _subscribed = null;
    }

    private CoinRewards? Rewards => CoinRewards.coinRewards is { IsDestroyed: false } r && r.Engine == Engine ? r : null;

    public void BuyFreeCoins()
    {
        if (freeCoins is not null) { freeCoins.Interactable = false; }
        if (Rewards?.BuyFreeCoins(QuestNames.Hourly) != true) { return; }
        Reminders.SendHourlyCoins();
    }

    public void BuyDailyCoins()
    {
        if (dailyCoins is not null) { dailyCoins.Interactable = false; }
        if (Rewards?.BuyDailyCoins(QuestNames.Daily) != true) { return; }
        Reminders.SendDailyCoins();
    }

    public void DailyQuest(string button)
    {
        if (QuestNames.IsDailyQuest(button))
        {
            var b = QuestButton(button);
            if (b is not null) { b.Interactable = false; }
            Engine.Store.SetInt(button, 0);
        }
        Rewards?.DailyQuest(button);
    }

    public void ProgressQuest(string button)
    {
        if (button == QuestNames.BattlesPlayed && pBattlesPlayedB is not null) { pBattlesPlayedB.Interactable = false; }
        if (button == QuestNames.ForestLevel && pForestLevelB is not null) { pForestLevelB.Interactable = false; }
        Rewards?.ProgressQuest(button);
    }

    /// <summary>A rewarded video; the advertising wrapper posts its coins when it was watched to the end. One per visit.</summary>
    public void ShowAd()
    {
        if (videoB is not null) { videoB.Interactable = false; }
        if (AdsManager.adsManager is { IsDestroyed: false } ads && ads.Engine == Engine) { ads.RequestAndLoadRewardedAd(); }
    }

    public Button? QuestButton(string quest) => quest switch
    {
        QuestNames.TankArmor => qTankArmorB,
        QuestNames.TankDamage => qTankDamageB,
        QuestNames.ForestBattle => qForestBattleB,
        QuestNames.DesertBattle => qDesertBattleB,
        QuestNames.HunterWin => qHunterWinB,
        QuestNames.RaidBattle => qRaidBattleB,
        QuestNames.DuelBattle => qDuelBattleB,
        QuestNames.BattlesPlayed => pBattlesPlayedB,
        QuestNames.ForestLevel => pForestLevelB,
        QuestNames.Hourly => freeCoins,
        QuestNames.Daily => dailyCoins,
        _ => null,
    };

    private void OnAnswered(string quest, int code)
    {
        if (IsDestroyed) { return; }
        if (code == 200)
        {
            Say($"Claimed: +{Amount(quest).ToString(CultureInfo.InvariantCulture)} coins.");
            // the claim stamp is set: the quest's button now shows its rest
            QuestButton(quest)?.GetComponent<QuestAvailability>()?.CheckAvailability();
            // the server credited the coins; the record fetch brings the balance
            if (UpgradeStat.getPlayer is { IsDestroyed: false } home && home.Engine == Engine) { home.CallGetPlayer(); }
            return;
        }
        if (code == 0)
        {
            // the claim never reached the server: the button may try again
            var b = QuestButton(quest);
            if (b is not null) { b.Interactable = true; }
            Say(NoAnswerText);
            return;
        }
        Say(code == 429 ? TooManyText : "Not claimed: " + RefusalReason(quest, Profile, Engine.Clock.UtcNow));
    }

    /// <summary>Why the server refused a claim, told from what the profile knows of it.</summary>
    public static string RefusalReason(string quest, DataBasePlayer p, DateTime now)
    {
        switch (quest)
        {
            case QuestNames.Hourly: return "the hourly coins rest for an hour after each claim.";
            case QuestNames.Daily: return "the daily coins rest for a day after each claim.";
            case QuestNames.BattlesPlayed: return "5 coins for every 10 campaign wins; win more battles first.";
            case QuestNames.ForestLevel: return "5 coins for every 10 forest levels; climb higher first.";
        }
        if (!QuestNames.IsDailyQuest(quest)) { return "the server refused it."; }
        (int th, int tm) = QuestAvailability.SinceStamp(p.getQuest(quest + QuestNames.CooldownSuffix), now);
        if (th < QuestAvailability.QuestRestHours)
        {
            (int h, int m) = QuestAvailability.QuestTimeLeft(th, tm);
            return string.Create(CultureInfo.InvariantCulture, $"this quest rests for {h} h {m} min more.");
        }
        if (p.getInt(quest) == 0) { return "this quest is not offered today."; }
        return "this quest is not done yet.";
    }

    private static int Amount(string quest) => quest switch
    {
        QuestNames.Hourly => CoinRewards.HourlyCoins,
        QuestNames.Daily => CoinRewards.DailyCoins,
        _ => CoinRewards.QuestCoinsAmount,
    };

    private void Say(string text)
    {
        foreach (var line in statuses) { line.Value = text; }
        Log.Info("coins: " + text);
    }

    // each claim button's state line: what a press would do now
    protected override void Update()
    {
        var p = Profile;
        var rewards = Rewards;
        foreach (var line in balances) { Show(line, p.coins, ""); }
        Show(battlesPlayed, p.pBattlesPlayed, battlesPlayedPrefix);
        Show(forestLevels, p.pForestLevel, forestLevelsPrefix);
        State(freeCoins, QuestNames.Hourly, rewards, p.hourly == 1);
        State(dailyCoins, QuestNames.Daily, rewards, p.daily == 1);
        foreach (string q in QuestNames.Daily7) { State(QuestButton(q), q, rewards, ReadyFlag(p, q) == 1); }
    }

    private readonly Dictionary<Text, int> _numbers = [];

    private void Show(Text? text, int value, string prefix)
    {
        if (text is null || (_numbers.TryGetValue(text, out int was) && was == value)) { return; }
        _numbers[text] = value;
        text.Value = prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    private void State(Button? button, string quest, CoinRewards? rewards, bool ready)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy || button.Transform.ChildCount < 2) { return; }
        // a lock of the availability check keeps its own text
        if (button.GetComponent<QuestAvailability>() is { Locked: true }) { return; }
        var label = button.Transform.GetChild(1).GameObject.GetComponent<Text>();
        if (label is null) { return; }
        bool daily7 = QuestNames.IsDailyQuest(quest);
        string text = rewards?.IsInFlight(quest) == true ? ClaimingText
            : button.Interactable ? ReadyText
            : daily7 ? (ready ? ReadyText : NotDoneText)
            : RestingText;
        if (_shown.TryGetValue(label, out string? was) && was == text) { return; }
        _shown[label] = text;
        label.Value = text;
    }

    public static int ReadyFlag(DataBasePlayer p, string quest) => quest switch
    {
        QuestNames.TankArmor => p.qTankArmorReady,
        QuestNames.TankDamage => p.qTankDamageReady,
        QuestNames.ForestBattle => p.qForestBattleReady,
        QuestNames.DesertBattle => p.qDesertBattleReady,
        QuestNames.RaidBattle => p.qRaidBattleReady,
        QuestNames.DuelBattle => p.qDuelBattleReady,
        QuestNames.HunterWin => p.qHunterWinReady,
        _ => 0,
    };
}
