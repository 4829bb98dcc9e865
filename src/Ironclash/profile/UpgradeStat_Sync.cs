using Ironclash.Services;
using Ironclash.Tank;

namespace Ironclash.Profile;

/// <summary>The screen's three server tasks (registration, record fetch, stat purchase) and its offline notice.</summary>
public sealed partial class UpgradeStat
{
    public const string IfaNone = "none";
    public const string IfaGaveUp = "error 5 tries";
    private const int IfaPollTries = 5;
    private static readonly Wait IfaPoll = Wait.Seconds(0.1f);
    private static readonly Wait AfterRegistration = Wait.Seconds(9f);
    private static readonly Wait FetchCooldown = Wait.Seconds(3f);

    /// <summary>A request of this screen unanswered for this long counts as a server that is not answering.</summary>
    public const float SlowReplySeconds = 5f;
    public const string OfflineNotice = "Offline: showing your saved progress. Purchases need the server.";
    public const string BuyingNotice = "Buying...";
    public const string OfflineNoticeKey = "_home_offline";
    public const string BuyingNoticeKey = "_home_buying";

    private bool _offline;
    private int _waiting;
    private double _waitingSince;
    private string _statusShown = "";

    /// <summary>True after a failed exchange, or while one has gone unanswered too long, until a record fetch succeeds.</summary>
    public bool IsOffline => _offline || (_waiting > 0 && Time.UnscaledTime - _waitingSince >= SlowReplySeconds);

    /// <summary>The device registration: waits briefly for the advertising identifier, then "register".</summary>
    public IEnumerator<Wait> Register()
    {
        canCheck = false;
        // a lookup component left over from another engine cannot fill this profile
        if (AdsIds.adId is { IsDestroyed: false } ads && ads.Engine == Engine) { ads.getID(); }
        var p = Profile;
        int tries = 0;
        while (p.ifa == IfaNone)
        {
            if (tries > IfaPollTries) { p.ifa = IfaGaveUp; }
            yield return IfaPoll;
            tries++;
        }

        var api = Engine.TryService<GameServerApi>();
        if (api is null)
        {
            _offline = true;
            yield return AfterRegistration;
            yield break;
        }
        var request = api.RegisterDevice();
        yield return Wait.For(Await(request));
        if (request.IsNetworkError || request.StatusCode != 200)
        {
            _offline = true;
            yield return AfterRegistration;
            yield break;
        }
        var store = Engine.Store;
        store.SetString(DeviceIdKey, deviceid);
        store.Flush();
        yield return StartTask(GetPlayer());
        yield return AfterRegistration;
    }

    /// <summary>The record fetch: fill, cooldowns, buttons, save; a 404 forgets the identity and registers again.</summary>
    public IEnumerator<Wait> GetPlayer()
    {
        canCheck2 = false;
        var api = Engine.TryService<GameServerApi>();
        if (api is null)
        {
            _offline = true;
            yield return FetchCooldown;
            canCheck2 = true;
            yield break;
        }
        // the prices shown and the amounts claimed are the server's own
        if (api.LearnEconomy() is { } learning) { yield return Wait.For(Await(learning)); }
        bool byDevice = !GameServerApi.CurrentIdentity().ByEmail;
        var request = api.GetPlayer();
        yield return Wait.For(Await(request));
        if (GoogleAnalytics.googleAnalytics is { IsDestroyed: false } analytics && analytics.Engine == Engine)
        {
            analytics.SendRequestView("GetPlayer", request.StatusCode);
        }

        var p = Profile;
        if (request.StatusCode == 200)
        {
            // a reply that does not fill ends the task here: nothing saved, the guard stays shut
            if (!p.FillFromJson(request.Body)) { _offline = true; yield break; }
            int forestLevel = p.forestLevel;
            p.preciseCooldown = (int)Math.Round(115.0 - Math.Round((double)PlayerDataConvertor.ReturnAccuracy(current), MidpointRounding.ToEven), MidpointRounding.ToEven);
            p.rapidCooldown = (int)Math.Round(25.0 - Math.Round((double)PlayerDataConvertor.ReturnSpeed(current), MidpointRounding.ToEven), MidpointRounding.ToEven);
            if (forestLevel <= 1) { Highlight(mapbutton); }
            LightQuest(p.qTankArmorReady, p.qTankArmor, qTankArmorB);
            LightQuest(p.qTankDamageReady, p.qTankDamage, qTankDamageB);
            LightQuest(p.qForestBattleReady, p.qForestBattle, qForestBattleB);
            LightQuest(p.qDesertBattleReady, p.qDesertBattle, qDesertBattleB);
            LightQuest(p.qDuelBattleReady, p.qDuelBattle, qDuelBattleB);
            LightQuest(p.qRaidBattleReady, p.qRaidBattle, qRaidBattleB);
            LightQuest(p.qHunterWinReady, p.qHunterWin, qHunterWinB);
            p.saveToPrefs();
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
            if (valid == 0) { Highlight(accountButton?.GetComponent<Button>()); }
            _offline = false;
        }
        else if (request.StatusCode == 404 && byDevice && p.email != "0" && p.token.Length > 0)
        {
            // opening the confirmation link unlinks the device, so a device 404 while an address waits for
            // its link most likely means it was confirmed while the game was closed: ask before erasing
            // (the verification panel's own check may have seen it first, then this one says so again)
            var check = api.CheckEmailValidity();
            yield return Wait.For(Await(check));
            if (check.StatusCode == 200)
            {
                var store = Engine.Store;
                store.SetInt("valid", 1);
                store.Flush();
                p.valid = 1;
                valid = 1;
                Log.Info("account: the address was confirmed while the game was closed; fetching the account's record");
                yield return StartTask(GetPlayer());
            }
            else if (check.StatusCode is 404 or 409)
            {
                ForgetIdentity(p);
                if (canCheck) { yield return StartTask(Register()); }
            }
            else
            {
                // no answer about the address: nothing is erased on a guess; the next fetch asks again
                _offline = true;
            }
        }
        else if (request.StatusCode == 404)
        {
            ForgetIdentity(p);
            if (canCheck) { yield return StartTask(Register()); }
        }
        else if (request.StatusCode != 401)
        {
            // a 401 is an answer: the session ended, and the profile has signed out already
            _offline = true;
        }
        yield return FetchCooldown;
        canCheck2 = true;
    }

    /// <summary>One stat purchase; the guard admits one for all six stats together until its reply.</summary>
    public IEnumerator<Wait> UpgradePlayer(string field)
    {
        canCheckUpgrade = false;
        var api = Engine.TryService<GameServerApi>();
        if (api is null)
        {
            canCheckUpgrade = true;
            _offline = true;
            yield break;
        }
        var request = api.UpgradeStats(field);
        yield return Wait.For(Await(request));
        canCheckUpgrade = true;
        if (request.StatusCode != 200)
        {
            // a refusal (not enough coins, top level) is an answer; no answer or a failing server is not
            if (request.StatusCode == 0 || request.StatusCode >= 500) { _offline = true; }
            yield break;
        }
        var p = Profile;
        if (field == StatNames.Durability && p.qTankArmor == 1) { p.qTankArmorReady = 1; }
        if (field == StatNames.Damage && p.qTankDamage == 1) { p.qTankDamageReady = 1; }
        yield return StartTask(GetPlayer());
    }

    // a 404 means the server no longer knows this device or account: the identity and the whole store are forgotten,
    // and the next visit registers the device anew
    private void ForgetIdentity(DataBasePlayer p)
    {
        p.valid = 0;
        p.email = "0";
        p.token = "";
        var store = Engine.Store;
        store.DeleteAll();
        store.Flush();
    }

    private void LightQuest(int ready, int offered, Button? claim)
    {
        if (ready != 1) { return; }
        if (claim is not null) { claim.Interactable = true; }
        if (offered == 1) { Highlight(questsB); }
    }

    // counts the screen's unanswered requests, for the notice when the server is slow
    private IEnumerator<Wait> Await(HttpRequest request)
    {
        if (_waiting++ == 0) { _waitingSince = Time.UnscaledTime; }
        try { yield return request; }
        finally { _waiting--; }
    }

    private void ShowStatus()
    {
        string text = IsOffline ? OfflineNotice : !canCheckUpgrade ? BuyingNotice : "";
        if (text == _statusShown) { return; }
        _statusShown = text;
        if (_status is not null)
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
