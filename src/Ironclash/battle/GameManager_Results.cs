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

    /// <summary>The line on the win card that tells how the level report goes; set by the scene.</summary>
    public Text? saveStatus;
    /// <summary>The way out of the win card while the report is unanswered or failed; set by the scene.</summary>
    public GameObject? leaveUnsaved;
    /// <summary>The name of the part won, beside its pieces; set by the scene.</summary>
    public Text? partsNameLabel;

    private bool _levelInFlight;
    private double _levelSentAt;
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
        Profile.interstitial = Engine.Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds, truncated, from a tick stamp to now.</summary>
    public long SecondsSince(string stamp) => Pacing.SecondsSince(stamp, Engine.Clock.UtcNow.Ticks);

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
        SetSaveStatus(SavingText);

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
            SetSaveStatus(SavedText);
        }
        else
        {
            goMenu.SetActive(false);
            adAd.SetActive(false);
            saveRes.SetActive(true);
            leaveUnsaved?.SetActive(true);
            SetSaveStatus(NotSavedText);
        }
        RewardReport.Level(field, level, status, Economy.CampaignCoins(level), partsName, pieces);
    }

    /// <summary>The retry control: reports the win again with the profile's mode.</summary>
    public void CallUpgradeLevel() => StartTask(UpgradeLevel(Profile.mode));

    /// <summary>The raid's end: the raid rests, its quest turns ready, the rest is stamped, and the coins are claimed.</summary>
    public void RaidBookkeeping(int coins)
    {
        var p = Profile;
        p.raid = 0;
        if (p.qRaidBattle == 1) { MarkReady(QuestNames.RaidBattle, () => p.qRaidBattleReady = 1); }
        var store = Engine.Store;
        store.SetString(QuestAvailability.RaidCooldownKey, Engine.Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        store.Flush();
        if (CoinRewards.coinRewards is { IsDestroyed: false } rewards && rewards.Engine == Engine) { rewards.RaidQuest(coins); }
        else { Log.Warn("battle results: no coin rewards component; the raid's coins are not claimed"); }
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

    private void SetSaveStatus(string text)
    {
        if (saveStatus is not null) { saveStatus.Value = text; }
    }

    // the in-flight line turns into the slow-server note once the reply is overdue
    private void WatchLevelReport()
    {
        if (_levelInFlight && saveStatus is not null && saveStatus.Value == SavingText && Time.UnscaledTime - _levelSentAt >= SlowReplySeconds)
        {
            saveStatus.Value = SlowText;
        }
    }
}
