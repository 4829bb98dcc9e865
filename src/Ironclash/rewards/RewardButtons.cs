using System.Globalization;
using Ironclash.Platform.Localisation;
using Ironclash.Profile;
using Ironclash.Services;

namespace Ironclash.Rewards;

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
    /// <summary>A claim button that would be granted now, and one that would not (not done, resting, in flight): grey, so it does not look like a claim.</summary>
    public static readonly Color ClaimColor = new(74, 150, 84, 240);
    public static readonly Color ShutColor = new(70, 76, 88, 240);

    public Button? freeCoins, dailyCoins;
    public Button? qTankArmorB, qTankDamageB, qForestBattleB, qDesertBattleB, qHunterWinB, qRaidBattleB, qDuelBattleB;
    public Button? pBattlesPlayedB, pForestLevelB;
    public Button? videoB;
    /// <summary>The lines (one per panel: the quests', then the free coins') that say what the last claim there did.</summary>
    public readonly List<Text> statuses = [];
    /// <summary>The name a watched video's payout is told under, in the free-coin panel.</summary>
    public const string VideoClaim = "video";
    /// <summary>The coin balance (one per panel) and the two progress counts as the last record fetch left them.</summary>
    public readonly List<Text> balances = [];
    public Text? battlesPlayed, forestLevels;
    /// <summary>The "Texts" keys of the two progress counts; {0} is the count.</summary>
    public string battlesPlayedKey = "", forestLevelsKey = "";
    public string battlesPlayedPrefix = "", forestLevelsPrefix = "";

    public const string TextsTable = "Texts";
    public const string ReadyKey = "_quest_state_ready";
    public const string NotDoneKey = "_quest_state_notdone";
    public const string ClaimingKey = "_quest_state_claiming";
    public const string RestingKey = "_quest_state_resting";
    public const string ClaimedKey = "_coins_claimed";
    public const string NotClaimedKey = "_coins_notclaimed";
    public const string NoAnswerKey = "_coins_noanswer";
    public const string TooManyKey = "_coins_toomany";

    /// <summary>Store key suffix of the time the hourly or daily coins were last granted here (the record's flag stays the authority on whether they are ready).</summary>
    public const string ClaimedAtSuffix = "-claimed-at";
    public const string ResetsKey = "_quest_resets";

    private CoinRewards? _subscribed;
    // per state line of the hourly and daily coins: the whole minutes of rest it shows
    private readonly Dictionary<Text, int> _restShown = [];
    private AdsManager? _ads;
    private readonly Dictionary<Text, string> _shown = [];

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    private IRewardReminders Reminders => Engine.TryService<IRewardReminders>() ?? NoRewardReminders.Instance;

    protected override void Start()
    {
        _subscribed = Rewards;
        if (_subscribed is not null) { _subscribed.Answered += OnAnswered; }
        _ads = AdsManager.adsManager is { IsDestroyed: false } ads && ads.Engine == Engine ? ads : null;
        if (_ads is not null) { _ads.VideoPaid += OnVideoPaid; }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) { _subscribed.Answered -= OnAnswered; }
        _subscribed = null;
        if (_ads is not null) { _ads.VideoPaid -= OnVideoPaid; }
        _ads = null;
    }

    // the video's coins: said in the free-coin panel; the ad wrapper has already asked for the new balance
    private void OnVideoPaid(int coins, int code)
    {
        if (IsDestroyed) { return; }
        if (code == 200) { Say(VideoClaim, Tr(ClaimedKey, "Claimed: +{0} coins.", coins)); }
        else if (code == 0) { Say(VideoClaim, Tr(NoAnswerKey, NoAnswerText)); }
        else { Say(VideoClaim, Tr(NotClaimedKey, "Not claimed: {0}", Tr("_refuse_server", "the server refused it."))); }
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
            Say(quest, Tr(ClaimedKey, "Claimed: +{0} coins.", Amount(quest)));
            if (quest is QuestNames.Hourly or QuestNames.Daily)
            {
                Engine.Store.SetString(quest + ClaimedAtSuffix, Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
                Engine.Store.Flush();
            }
            // the claim stamp is set: the quest's button now shows its rest
            QuestButton(quest)?.GetComponent<QuestAvailability>()?.CheckAvailability();
            // the server credited the coins; the record fetch brings the balance
            Engine.TryService<ProfileSync>()?.Refresh();
            return;
        }
        if (code == 0)
        {
            // the claim never reached the server: the button may try again
            var b = QuestButton(quest);
            if (b is not null) { b.Interactable = true; }
            Say(quest, Tr(NoAnswerKey, NoAnswerText));
            return;
        }
        if (code == 429) { Say(quest, Tr(TooManyKey, TooManyText)); return; }
        var (key, english, args) = Refusal(quest, Profile, Engine.Clock.GetUtcNow().UtcDateTime);
        Say(quest, Tr(NotClaimedKey, "Not claimed: {0}", Tr(key, english, args)));
    }

    /// <summary>Why the server refused a claim (in English), told from what the profile knows of it.</summary>
    public static string RefusalReason(string quest, DataBasePlayer p, DateTime now)
    {
        var (_, english, args) = Refusal(quest, p, now);
        return string.Format(CultureInfo.InvariantCulture, english, args);
    }

    /// <summary>The "Texts" key of a refusal's reason, its English and its numbers.</summary>
    private static (string Key, string English, object?[] Args) Refusal(string quest, DataBasePlayer p, DateTime now)
    {
        switch (quest)
        {
            case QuestNames.Hourly: return ("_refuse_hourly", "the hourly coins rest for an hour after each claim.", []);
            case QuestNames.Daily: return ("_refuse_daily", "the daily coins rest for a day after each claim.", []);
            case QuestNames.BattlesPlayed: return ("_refuse_battles", "5 coins for every 10 campaign wins; win more battles first.", []);
            case QuestNames.ForestLevel: return ("_refuse_levels", "5 coins for every 10 forest levels; climb higher first.", []);
        }
        if (!QuestNames.IsDailyQuest(quest)) { return ("_refuse_server", "the server refused it.", []); }
        int restHours = GameServerApi.EconomyOf(p.Engine).QuestRestHours;
        (int th, int tm) = Pacing.SinceStamp(p.getQuest(quest + QuestNames.CooldownSuffix), now);
        if (Pacing.QuestResting(th, restHours))
        {
            (int h, int m) = Pacing.QuestTimeLeft(th, tm, restHours);
            return ("_refuse_rests", "this quest rests for {0} h {1} min more.", [h, m]);
        }
        if (p.getInt(quest) == 0) { return ("_refuse_notoffered", "this quest is not offered today.", []); }
        return ("_refuse_notdone", "this quest is not done yet.", []);
    }

    /// <summary>
    /// A text in the selected language; <paramref name="english"/> (same placeholders) while the tables
    /// are not loaded or lack the key.
    /// </summary>
    /// <summary>A text in the selected language; <paramref name="english"/> (same placeholders) without tables or key.</summary>
    private string Tr(string key, string english, params object?[] args) => Localization.TextOr(Engine, TextsTable, key, english, args);

    private int Amount(string quest)
    {
        var economy = GameServerApi.EconomyOf(Engine);
        return quest switch
        {
            QuestNames.Hourly => economy.HourlyCoins,
            QuestNames.Daily => economy.DailyCoins,
            _ => economy.QuestCoins,
        };
    }

    /// <summary>Writes a claim's reply in the panel that made it: the free coins' for the hourly, daily and video coins, else the quests'.</summary>
    private void Say(string quest, string text)
    {
        int panel = quest is QuestNames.Hourly or QuestNames.Daily or VideoClaim ? 1 : 0;
        if (statuses.Count > 0) { statuses[Math.Min(panel, statuses.Count - 1)].Value = text; }
        Log.Info("coins: " + text);
    }

    // each claim button's state line: what a press would do now
    protected override void Update()
    {
        var p = Profile;
        var rewards = Rewards;
        foreach (var line in balances) { Show(line, p.coins, "", ""); }
        Show(battlesPlayed, p.pBattlesPlayed, battlesPlayedKey, battlesPlayedPrefix);
        Show(forestLevels, p.pForestLevel, forestLevelsKey, forestLevelsPrefix);
        State(freeCoins, QuestNames.Hourly, rewards, p.hourly == 1);
        State(dailyCoins, QuestNames.Daily, rewards, p.daily == 1);
        foreach (string q in QuestNames.Daily7) { State(QuestButton(q), q, rewards, ReadyFlag(p, q) == 1); }
        State(pBattlesPlayedB, QuestNames.BattlesPlayed, rewards, p.pBattlesPlayedReady == 1);
        State(pForestLevelB, QuestNames.ForestLevel, rewards, p.pForestLevelReady == 1);
    }

    private void Show(Text? text, int value, string key, string prefix)
    {
        // a hidden panel's lines wait until it shows: no lookups in every home frame
        if (text is null || !text.GameObject.ActiveInHierarchy) { return; }
        string number = value.ToString(CultureInfo.InvariantCulture);
        string line = key.Length == 0 ? prefix + number : Tr(key, prefix + "{0}", number);
        // compared with what was put there, so a language switch rewrites the line too
        if (_shown.TryGetValue(text, out string? was) && was == line) { return; }
        _shown[text] = line;
        text.Value = line;
    }

    private void State(Button? button, string quest, CoinRewards? rewards, bool ready)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy || button.Transform.ChildCount < 2) { return; }
        // a lock of the availability check keeps its own text
        if (button.GetComponent<QuestAvailability>() is { Locked: true }) { return; }
        if (button.TargetGraphic is { } graphic) { graphic.Color = button.Interactable ? ClaimColor : ShutColor; }
        var label = button.Transform.GetChild(1).GameObject.GetComponent<Text>();
        if (label is null) { return; }
        // the daily quests and the progress rewards wait for something done, the free coins only for time
        bool daily7 = QuestNames.IsDailyQuest(quest);
        // a progress reward's row already counts what it waits for: its state line speaks only when there is a claim
        bool progress = quest is QuestNames.BattlesPlayed or QuestNames.ForestLevel;
        bool inFlight = rewards?.IsInFlight(quest) == true;
        // the hourly and daily coins at rest say how long, as the quests do, from the claim's time kept here
        if (!inFlight && !button.Interactable && RestMinutesLeft(quest) is int minutes and > 0)
        {
            if (_restShown.TryGetValue(label, out int shownMinutes) && shownMinutes == minutes && _shown.ContainsKey(label)) { return; }
            _restShown[label] = minutes;
            string rest = Tr(ResetsKey, "Resets in {0} h {1} min", minutes / 60, minutes % 60);
            _shown[label] = rest;
            label.Value = rest;
            return;
        }
        _restShown.Remove(label);
        string text = inFlight ? Tr(ClaimingKey, ClaimingText)
            : button.Interactable ? Tr(ReadyKey, ReadyText)
            : progress ? ""
            : daily7 ? (ready ? Tr(ReadyKey, ReadyText) : Tr(NotDoneKey, NotDoneText))
            : Tr(RestingKey, RestingText);
        if (_shown.TryGetValue(label, out string? was) && was == text) { return; }
        _shown[label] = text;
        label.Value = text;
    }

    /// <summary>Whole minutes (rounded up) left of the hourly or daily coins' rest since their last claim here; null for other claims or none kept.</summary>
    public int? RestMinutesLeft(string quest)
    {
        int hours = quest switch { QuestNames.Hourly => EconomyDefaults.HourlyRestHours, QuestNames.Daily => EconomyDefaults.DailyRestHours, _ => 0 };
        if (hours == 0) { return null; }
        string stamp = Engine.Store.GetString(quest + ClaimedAtSuffix, "");
        if (stamp.Length == 0) { return null; }
        long left = hours * 3600L - Pacing.SecondsSince(stamp, Engine.Clock.GetUtcNow().UtcTicks);
        return left <= 0 ? 0 : (int)((left + 59) / 60);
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
