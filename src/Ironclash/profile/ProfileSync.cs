using Ironclash.Services;
using Ironclash.Tank;

namespace Ironclash.Profile;

/// <summary>
/// The player's record kept in step with the server, process-wide: the device registration and the
/// record fetch (fill, cooldowns, save; a 404 forgets the identity and registers again). The home screen
/// starts both and redraws when a fetch has filled the profile (<see cref="Filled"/>); the reward buttons
/// and the account screens ask for a fetch after a claim or a confirmation (<see cref="Refresh"/>). Found
/// as an engine service; it also says whether the server is answering (<see cref="IsOffline"/>).
/// </summary>
public sealed class ProfileSync : Component
{
    public const string IfaNone = "none";
    public const string IfaGaveUp = "error 5 tries";
    private const int IfaPollTries = 5;
    private static readonly Wait IfaPoll = Wait.Seconds(0.1f);
    private static readonly Wait AfterRegistration = Wait.Seconds(9f);
    private static readonly Wait FetchCooldown = Wait.Seconds(3f);

    /// <summary>A request unanswered for this long counts as a server that is not answering.</summary>
    public const float SlowReplySeconds = 5f;

    private bool _offline;
    private int _waiting;
    private double _waitingSince;

    /// <summary>A fetch has filled the profile from the server's record (and saved it).</summary>
    public event Action? Filled;

    /// <summary>
    /// A registration may start: true until one starts, and again at each visit of the home screen
    /// (<see cref="OpenRegistration"/>) and when the account is forgotten, so each visit registers at most once.
    /// </summary>
    public bool RegistrationOpen { get; set; } = true;

    private bool _registering;

    /// <summary>A registration has started and its request has not been answered yet: a report that names the device waits for it.</summary>
    public bool RegistrationRunning { get; private set; }

    /// <summary>A new visit may register once, unless a registration is waiting for its reply.</summary>
    public void OpenRegistration()
    {
        if (!_registering) { RegistrationOpen = true; }
    }

    /// <summary>No record fetch is running or resting: one may start.</summary>
    public bool FetchOpen { get; private set; } = true;

    /// <summary>True after a failed exchange, or while one has gone unanswered too long, until a record fetch succeeds.</summary>
    public bool IsOffline => _offline || (_waiting > 0 && Time.UnscaledTime - _waitingSince >= SlowReplySeconds);

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    protected override void Awake() => Engine.SetService(this);

    /// <summary>Whether this device has been registered with the server.</summary>
    public bool IsRegistered => Engine.Store.GetString(UpgradeStat.DeviceIdKey, UpgradeStat.NotRegistered) != UpgradeStat.NotRegistered;

    /// <summary>Starts the registration of an unregistered device unless one is running or resting.</summary>
    public void RegisterIfNeeded()
    {
        if (!IsRegistered && RegistrationOpen) { StartTask(Register()); }
    }

    /// <summary>
    /// For a battle opened without the home screen: registers an unregistered device but fetches nothing
    /// after it, so the profile the battle was set up from stays as it is until the home screen's fetch.
    /// </summary>
    public void RegisterOnlyIfNeeded()
    {
        if (!IsRegistered && RegistrationOpen) { StartTask(Register(fetchAfter: false)); }
    }

    /// <summary>Starts a record fetch now (for a button, a claim or a confirmation).</summary>
    public void Refresh() => StartTask(GetPlayer());

    /// <summary>Starts a record fetch unless one is running or resting.</summary>
    public void FetchIfOpen()
    {
        if (FetchOpen) { StartTask(GetPlayer()); }
    }

    /// <summary>An exchange of another part of the game found no answer (or a failing server).</summary>
    public void NoAnswer() => _offline = true;

    /// <summary>Waits for a request, counted for <see cref="IsOffline"/> while it goes unanswered.</summary>
    public IEnumerator<Wait> Await(HttpRequest request)
    {
        if (_waiting++ == 0) { _waitingSince = Time.UnscaledTime; }
        try { yield return request; }
        finally { _waiting--; }
    }

    /// <summary>The device registration: waits briefly for the advertising identifier, then "register".</summary>
    public IEnumerator<Wait> Register(bool fetchAfter = true)
    {
        RegistrationOpen = false;
        RegistrationRunning = true;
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
            RegistrationRunning = false;
            yield return AfterRegistration;
            yield break;
        }
        var request = api.RegisterDevice();
        _registering = true;
        try { yield return Wait.For(Await(request)); }
        finally { _registering = false; RegistrationRunning = false; }
        if (request.IsNetworkError || request.StatusCode != 200)
        {
            _offline = true;
            yield return AfterRegistration;
            yield break;
        }
        var store = Engine.Store;
        store.SetString(UpgradeStat.DeviceIdKey, Engine.DeviceId);
        store.Flush();
        if (fetchAfter) { yield return StartTask(GetPlayer()); }
        yield return AfterRegistration;
    }

    /// <summary>The record fetch: fill, cooldowns, save; a 404 forgets the identity and registers again.</summary>
    public IEnumerator<Wait> GetPlayer()
    {
        FetchOpen = false;
        var api = Engine.TryService<GameServerApi>();
        if (api is null)
        {
            _offline = true;
            yield return FetchCooldown;
            FetchOpen = true;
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
            // the cooldowns follow the tank selected before the fill
            int current = p.current;
            // a reply that does not fill ends the task here: nothing saved, the guard stays shut
            if (!p.FillFromJson(request.Body)) { _offline = true; yield break; }
            p.preciseCooldown = (int)Math.Round(115.0 - Math.Round((double)PlayerDataConvertor.ReturnAccuracy(current), MidpointRounding.ToEven), MidpointRounding.ToEven);
            p.rapidCooldown = (int)Math.Round(25.0 - Math.Round((double)PlayerDataConvertor.ReturnSpeed(current), MidpointRounding.ToEven), MidpointRounding.ToEven);
            p.saveToPrefs();
            _offline = false;
            Filled?.Invoke();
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
                Log.Info("account: the address was confirmed while the game was closed; fetching the account's record");
                yield return StartTask(GetPlayer());
            }
            else if (check.StatusCode is 404 or 409)
            {
                ForgetIdentity(p);
                if (RegistrationOpen) { yield return StartTask(Register()); }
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
            if (RegistrationOpen) { yield return StartTask(Register()); }
        }
        else if (request.StatusCode != 401)
        {
            // a 401 is an answer: the session ended, and the profile has signed out already
            _offline = true;
        }
        yield return FetchCooldown;
        FetchOpen = true;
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
}
