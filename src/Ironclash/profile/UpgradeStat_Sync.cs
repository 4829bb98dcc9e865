namespace Ironclash.Profile;

/// <summary>
/// The screen's side of the record sync (<see cref="ProfileSync"/> registers and fetches; the screen lights
/// what a fetched record makes relevant), its stat purchase and its offline notice.
/// </summary>
public sealed partial class UpgradeStat
{
    public const string IfaNone = ProfileSync.IfaNone;
    public const string IfaGaveUp = ProfileSync.IfaGaveUp;

    /// <summary>A request unanswered for this long counts as a server that is not answering.</summary>
    public const float SlowReplySeconds = ProfileSync.SlowReplySeconds;
    public const string OfflineNotice = "Offline: showing your saved progress. Purchases need the server.";
    public const string BuyingNotice = "Buying...";
    public const string OfflineNoticeKey = "_home_offline";
    public const string BuyingNoticeKey = "_home_buying";

    private string _statusShown = "";
    private ProfileSync? _sync;

    // the process-wide sync; a home screen without one was built outside the game's process objects, a bug
    private ProfileSync Sync => _sync ??= Engine.TryService<ProfileSync>()
        ?? throw new InvalidOperationException("the home screen needs the process-wide ProfileSync (ProcessObjects.Ensure makes it)");

    /// <summary>True after a failed exchange, or while one has gone unanswered too long, until a record fetch succeeds.</summary>
    public bool IsOffline => Sync.IsOffline;

    /// <summary>No registration is running or resting: the screen may start one.</summary>
    public bool canCheck { get => Sync.RegistrationOpen; set => Sync.RegistrationOpen = value; }

    /// <summary>No record fetch is running or resting.</summary>
    public bool canCheck2 => Sync.FetchOpen;

    protected override void OnEnable() => Sync.Filled += OnFilled;

    protected override void OnDisable() => Sync.Filled -= OnFilled;

    /// <summary>The registration, run by the profile's sync.</summary>
    public IEnumerator<Wait> Register() => Sync.Register();

    /// <summary>The record fetch, run by the profile's sync; the screen lights its buttons when it fills.</summary>
    public IEnumerator<Wait> GetPlayer() => Sync.GetPlayer();

    // what a filled record makes relevant: the quests ready to claim, the map for a new player, free coins, the account
    private void OnFilled()
    {
        var p = Profile;
        if (p.forestLevel <= 1) { Highlight(mapbutton); }
        LightQuest(p.qTankArmorReady, p.qTankArmor, qTankArmorB);
        LightQuest(p.qTankDamageReady, p.qTankDamage, qTankDamageB);
        LightQuest(p.qForestBattleReady, p.qForestBattle, qForestBattleB);
        LightQuest(p.qDesertBattleReady, p.qDesertBattle, qDesertBattleB);
        LightQuest(p.qDuelBattleReady, p.qDuelBattle, qDuelBattleB);
        LightQuest(p.qRaidBattleReady, p.qRaidBattle, qRaidBattleB);
        LightQuest(p.qHunterWinReady, p.qHunterWin, qHunterWinB);
        OpenProgress(p.pBattlesPlayedReady, QuestNames.BattlesPlayed, pBattlesPlayedB);
        OpenProgress(p.pForestLevelReady, QuestNames.ForestLevel, pForestLevelB);
        if (p.hourly == 1)
        {
            if (freeCoins is not null) { freeCoins.Interactable = true; }
            Highlight(coinsB);
        }
        if (p.daily == 1)
        {
            if (dailyCoins is not null) { dailyCoins.Interactable = true; }
            Highlight(coinsB);
        }
        if (p.valid == 0) { Highlight(accountButton?.GetComponent<Button>()); }
    }

    /// <summary>One stat purchase; the guard admits one for all six stats together until its reply.</summary>
    public IEnumerator<Wait> UpgradePlayer(string field)
    {
        canCheckUpgrade = false;
        var api = Engine.TryService<GameServerApi>();
        if (api is null)
        {
            canCheckUpgrade = true;
            Sync.NoAnswer();
            yield break;
        }
        var request = api.UpgradeStats(field);
        yield return Wait.For(Sync.Await(request));
        canCheckUpgrade = true;
        if (request.StatusCode != 200)
        {
            // a refusal (not enough coins, top level) is an answer; no answer or a failing server is not
            if (request.StatusCode == 0 || request.StatusCode >= 500) { Sync.NoAnswer(); }
            yield break;
        }
        var p = Profile;
        if (field == StatNames.Durability && p.qTankArmor == 1) { p.qTankArmorReady = 1; }
        if (field == StatNames.Damage && p.qTankDamage == 1) { p.qTankDamageReady = 1; }
        yield return Sync.StartTask(Sync.GetPlayer());
    }

    // "5 coins per 10 wins" with fewer than 10 wins (or every 10 claimed) is no claim: the button stays shut
    private void OpenProgress(int ready, string quest, Button? claim)
    {
        if (claim is null) { return; }
        bool inFlight = Rewards.CoinRewards.coinRewards is { IsDestroyed: false } r && r.Engine == Engine && r.IsInFlight(quest);
        claim.Interactable = ready == 1 && !inFlight;
        if (ready == 1) { Highlight(questsB); }
    }

    private void LightQuest(int ready, int offered, Button? claim)
    {
        if (ready != 1) { return; }
        if (claim is not null) { claim.Interactable = true; }
        if (offered == 1) { Highlight(questsB); }
    }

    private void ShowStatus()
    {
        string text = IsOffline ? OfflineNotice : !canCheckUpgrade ? BuyingNotice : "";
        int missingCoins = text.Length == 0 ? ShortNoticeCoins : 0;
        // a refused press: the notice says how many coins are missing, in the selected language
        if (missingCoins > 0) { text = Localized(ShortNoticeKey, ShortNotice, missingCoins); }
        if (text == _statusShown) { return; }
        _statusShown = text;
        if (_status is not null && missingCoins > 0)
        {
            if (_status.GameObject.GetComponent<LocalizedText>() is { } follow) { follow.Key = ""; }
            _status.Value = text;
        }
        else if (_status is not null)
        {
            // the notice follows a language change like every other label
            var localized = _status.GameObject.GetComponent<LocalizedText>() ?? _status.GameObject.AddComponent<LocalizedText>();
            localized.Fallback = text;
            _status.Value = text;
            if (text.Length == 0) { localized.Key = ""; }
            else { localized.Set(IsOffline ? OfflineNoticeKey : BuyingNoticeKey); }
        }
        statusPanel?.SetActive(text.Length > 0);
    }
}
