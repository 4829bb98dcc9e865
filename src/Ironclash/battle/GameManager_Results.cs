using System.Globalization;
using Ironclash.Profile;
using Ironclash.Rewards;
using Ironclash.Services;
using Ironclash.Tank;

namespace Ironclash.Battle;

/// <summary>
/// The result screen's bookkeeping: the campaign win's "upgradelevel" request with its retry control, the
/// raid's coins and rest stamp, the duel quest, and the interstitial pacing at the end of a battle.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The pre-roll announces an interstitial when the last one is more than this many seconds old.</summary>
    public const int PreAdSeconds = Pacing.BattlePreAdSeconds;
    /// <summary>An interstitial is requested when the last one is at least this many seconds old.</summary>
    public const int ShowAdSeconds = Pacing.ShowAdSeconds;
    /// <summary>How long a level report may go unanswered before the card says the server is slow.</summary>
    public const float SlowReplySeconds = 5f;
    public const string SavingText = "Saving your win...";
    public const string SlowText = "The server is slow to answer. You may leave: the win still counts if it arrives.";
    public const string NotSavedText = "Your win was not saved. Try again, or leave without it.";
    public const string SavedText = "";
    public const string BookingText = "Booking your coins...";
    public const string NotBookedText = "Your coins were not booked. Try again, or leave without them.";

    /// <summary>The line on the win card that tells how the level report goes; set by the scene.</summary>
    public Text? saveStatus;
    /// <summary>The way out of the win card while the report is unanswered or failed; set by the scene.</summary>
    public GameObject? leaveUnsaved;
    /// <summary>The name of the part won, beside its pieces; set by the scene.</summary>
    public Text? partsNameLabel;

    private bool _levelInFlight;
    private double _levelSentAt;
    // the raid's coins: the amount the card shows, whether their claim waits for its reply
    private int _raidCoins;
    private bool _raidInFlight;
    private CoinRewards? _raidRewards;
    // the status line's text key, so the slow-server note replaces only the in-flight line
    private string _statusKey = "";
    // names this battle's win to the server: made with the first report, sent unchanged with every retry
    private string? _resultKey;

    /// <summary>True while an "upgradelevel" request waits for its reply.</summary>
    public bool LevelReportInFlight => _levelInFlight;

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    /// <summary>The economy of the game server this battle reports to.</summary>
    private Economy Economy => GameServerApi.EconomyOf(Engine);

    /// <summary>The interstitial pre-roll: the result backdrop, then the announcement and a request when the last ad is over a minute old.</summary>
    public IEnumerator<Wait> PreAd()
    {
        resultBackground.SetActive(true);
        check = Profile.interstitial;
        if (SecondsSince(check) > PreAdSeconds)
        {
            adsTime.SetActive(true);
            yield return Wait.Seconds(1f);
            ShowAd();
        }
    }

    /// <summary>Requests an interstitial when the last one is at least 62 s old, and stamps the request.</summary>
    public void ShowAd()
    {
        check = Profile.interstitial;
        if (SecondsSince(check) < ShowAdSeconds) { return; }
        if (AdsManager.adsManager is { IsDestroyed: false } ads && ads.Engine == Engine)
        {
            ads.HideBanner();
            ads.RequestAndLoadInterstitialAd();
        }
        Profile.interstitial = Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds, truncated, from a tick stamp to now.</summary>
    public long SecondsSince(string stamp) => Pacing.SecondsSince(stamp, Engine.Clock.GetUtcNow().UtcTicks);

    /// <summary>
    /// Reports the campaign win. On 200 the map's level becomes the level played + 1 (so a retry never skips
    /// one) and the quests it completes turn ready; on anything else the retry control shows.
    /// </summary>
    public IEnumerator<Wait> UpgradeLevel(string field)
    {
        // one report at a time: a second one sent beside it could be counted as a second win
        if (_levelInFlight) { yield break; }
        _levelInFlight = true;
        _levelSentAt = Time.UnscaledTime;
        goMenu.SetActive(false);
        adAd.SetActive(false);
        saveRes.SetActive(false);
        leaveUnsaved?.SetActive(true);
        SetSaveStatus("_result_saving", SavingText);

        // a registration the battle started is answered first: the report names the device
        while (Engine.TryService<ProfileSync>() is { RegistrationRunning: true }) { yield return Wait.NextFrame; }
        int pieces = int.TryParse(partsRewarded.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        var api = Engine.TryService<GameServerApi>();
        // a unique name, not a game random draw: it must differ between battles whatever the seed
        _resultKey ??= Guid.NewGuid().ToString("N");
        HttpRequest? request = api?.UpgradeLevel(field, partsName, pieces, _resultKey, current);
        if (request is not null) { yield return request; }
        int status = request?.StatusCode ?? 0;
        Log.Info("upgradelevel status: " + status.ToString(CultureInfo.InvariantCulture));
        Log.Info("upgradelevel network error: " + (request?.IsNetworkError ?? true).ToString(CultureInfo.InvariantCulture));
        Log.Info("upgradelevel error: " + (request?.Error ?? "no game server"));
        _levelInFlight = false;

        if (status == 200)
        {
            coinsRewarded.Value = Economy.CampaignCoins(level).ToString(CultureInfo.InvariantCulture);
            var p = Profile;
            switch (ModeRules.Of(field).Mode)
            {
                case GameMode.Forest:
                    p.forestLevel = level + 1;
                    if (p.qForestBattle == 1) { MarkReady(QuestNames.ForestBattle, () => p.qForestBattleReady = 1); }
                    break;
                case GameMode.Desert:
                    p.desertLevel = level + 1;
                    if (p.qDesertBattle == 1) { MarkReady(QuestNames.DesertBattle, () => p.qDesertBattleReady = 1); }
                    break;
            }
            if (current == TankModels.Hunter && p.qHunterWin == 1) { MarkReady(QuestNames.HunterWin, () => p.qHunterWinReady = 1); }
            goMenu.SetActive(true);
            adAd.SetActive(true);
            saveRes.SetActive(false);
            leaveUnsaved?.SetActive(false);
            // the win opened the next level: say so
            if (Setup.Rules.Mode == GameMode.Forest) { SetSaveStatus("_result_nextforest", "Forest level {0} is open", level + 1); }
            else if (Setup.Rules.Mode == GameMode.Desert) { SetSaveStatus("_result_nextdesert", "Desert level {0} is open", level + 1); }
            else { SetSaveStatus("", SavedText); }
        }
        else
        {
            goMenu.SetActive(false);
            adAd.SetActive(false);
            saveRes.SetActive(true);
            leaveUnsaved?.SetActive(true);
            SetSaveStatus("_result_notsaved", NotSavedText);
        }
        RewardReport.Level(field, level, status, Economy.CampaignCoins(level), partsName, pieces);
    }

    /// <summary>The retry control: reports the win again with the profile's mode.</summary>
    public void CallUpgradeLevel() => StartTask(UpgradeLevel(Profile.mode));

    /// <summary>The win card's retry: the raid's coins claimed again after the server refused them, else the campaign win reported again.</summary>
    public void RetrySave()
    {
        if (Setup.IsRaid) { SendRaidCoins(); }
        else { CallUpgradeLevel(); }
    }

    /// <summary>The raid's end: the raid rests, its quest turns ready, the rest is stamped, and the coins are claimed.</summary>
    public void RaidBookkeeping(int coins)
    {
        var p = Profile;
        p.raid = 0;
        if (p.qRaidBattle == 1) { MarkReady(QuestNames.RaidBattle, () => p.qRaidBattleReady = 1); }
        var store = Engine.Store;
        store.SetString(QuestAvailability.RaidCooldownKey, Engine.Clock.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
        store.Flush();
        _raidCoins = coins;
        SendRaidCoins();
    }

    /// <summary>Claims the raid's coins; one claim at a time, its reply decides between the card's way on and its retry.</summary>
    private void SendRaidCoins()
    {
        if (_raidInFlight) { return; }
        if (CoinRewards.coinRewards is not { IsDestroyed: false } rewards || rewards.Engine != Engine)
        {
            Log.Warn("battle results: no coin rewards component; the raid's coins are not claimed");
            return;
        }
        if (_raidRewards is null)
        {
            _raidRewards = rewards;
            rewards.Answered += OnCoinsAnswered;
        }
        _raidInFlight = true;
        // a retry says it is on its way; the first claim goes quietly under the card's way on
        if (saveRes.ActiveSelf)
        {
            saveRes.SetActive(false);
            SetSaveStatus("_result_booking", BookingText);
        }
        StartTask(ClaimRaidCoins(rewards));
    }

    private IEnumerator<Wait> ClaimRaidCoins(CoinRewards rewards)
    {
        // a registration the battle started is answered first: the claim names the device
        while (Engine.TryService<ProfileSync>() is { RegistrationRunning: true }) { yield return Wait.NextFrame; }
        rewards.RaidQuest(_raidCoins);
    }

    // coins the server refused (404 for an unknown player, 5xx) were never booked: the card says so and
    // offers the retry and the way out instead of its way on; a raid without a kill has nothing to book
    private void OnCoinsAnswered(string quest, int status)
    {
        if (quest != QuestNames.Raid || !_raidInFlight || IsDestroyed) { return; }
        _raidInFlight = false;
        bool booked = status == 200 || _raidCoins == 0;
        goMenu.SetActive(booked);
        adAd.SetActive(booked);
        saveRes.SetActive(!booked);
        leaveUnsaved?.SetActive(!booked);
        if (booked) { SetSaveStatus("", SavedText); }
        else { SetSaveStatus("_result_notbooked", NotBookedText); }
    }

    protected override void OnDestroy()
    {
        if (_raidRewards is not null) { _raidRewards.Answered -= OnCoinsAnswered; }
        _raidRewards = null;
    }

    /// <summary>A finished two-player battle completes the duel quest when it is offered.</summary>
    public void DuelBookkeeping()
    {
        var p = Profile;
        if (p.qDuelBattle == 1) { MarkReady(QuestNames.DuelBattle, () => p.qDuelBattleReady = 1); }
    }

    private static void MarkReady(string quest, Action set)
    {
        set();
        RewardReport.QuestReady(quest);
    }

    /// <summary>The status line in the selected language: the "Texts" entry of <paramref name="key"/>, else the English form.</summary>
    private void SetSaveStatus(string key, string english, params object[] args)
    {
        if (saveStatus is null) { return; }
        _statusKey = key;
        var loc = key.Length == 0 ? null : Engine.TryService<Localization>();
        string found = loc is null ? key : loc.Lookup(TextsTable, key, args);
        saveStatus.Value = loc is null || found == key ? string.Format(CultureInfo.InvariantCulture, english, args) : found;
    }

    // the in-flight line turns into the slow-server note once the reply is overdue
    private void WatchLevelReport()
    {
        if (_levelInFlight && saveStatus is not null && _statusKey == "_result_saving" && Time.UnscaledTime - _levelSentAt >= SlowReplySeconds)
        {
            SetSaveStatus("_result_slow", SlowText);
        }
    }
}
