using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>
/// Log-out: a first press asks for a second one (the button says so for a few seconds); the second ends the
/// session on the server, forgets the account and erases what the store holds of it: its progress and
/// identity. The device's own settings (language, volumes, key bindings, window, quality) stay, as they do
/// when the server ends a session.
/// </summary>
public sealed class LogOut : Component
{
    /// <summary>How long the button waits for the confirming press.</summary>
    public const float ConfirmSeconds = 4f;
    public const string ConfirmKey = "_account_logout_confirm";
    public const string ConfirmText = "PRESS AGAIN TO LOG OUT";
    public const string ButtonKey = "_account_logout";
    public const string ButtonText = "LOG OUT";

    /// <summary>Hidden after the log-out (the account panel it sits on).</summary>
    public GameObject? panel;
    /// <summary>The button's caption, which asks for the confirming press; set by the scene.</summary>
    public Text? caption;

    private double _armedUntil = double.NegativeInfinity;

    /// <summary>True while a first press waits for the confirming one.</summary>
    public bool AwaitingConfirmation => Time.UnscaledTime < _armedUntil;

    /// <summary>The button: the first press asks, the second within <see cref="ConfirmSeconds"/> logs out.</summary>
    public void Press()
    {
        if (!AwaitingConfirmation)
        {
            _armedUntil = Time.UnscaledTime + ConfirmSeconds;
            SetCaption(ConfirmKey, ConfirmText);
            return;
        }
        _armedUntil = double.NegativeInfinity;
        SetCaption(ButtonKey, ButtonText);
        CallLogOut();
    }

    protected override void Update()
    {
        if (_armedUntil != double.NegativeInfinity && !AwaitingConfirmation)
        {
            _armedUntil = double.NegativeInfinity;
            SetCaption(ButtonKey, ButtonText);
        }
    }

    protected override void OnDisable()
    {
        _armedUntil = double.NegativeInfinity;
        SetCaption(ButtonKey, ButtonText);
    }

    private void SetCaption(string key, string english)
    {
        if (caption is null || caption.IsDestroyed) { return; }
        var localized = caption.GameObject.GetComponent<LocalizedText>() ?? caption.GameObject.AddComponent<LocalizedText>();
        caption.Value = localized.Fallback = english;
        localized.Set(key);
    }

    public void CallLogOut()
    {
        var p = DataBasePlayer.dbplayer;
        // the request carries the token already, so the store can go at once; a lost reply leaves a session
        // on the server that expires by itself
        if (p.token.Length > 0 && p.email != "0") { Engine.TryService<GameServerApi>()?.Logout(p.email, p.token); }
        p.valid = 0;
        p.email = "0";
        p.token = "";
        p.SignedOutEmail = null;
        var store = Engine.Store;
        // the device's own settings outlive the account
        var ints = new List<(string, int)>();
        var texts = new List<(string, string)>();
        foreach (string key in store.Keys.ToList())
        {
            if (!GameSettings.IsDeviceSetting(key)) { continue; }
            const string none = "\u0001";
            string text = store.GetString(key, none);
            if (text != none) { texts.Add((key, text)); } else { ints.Add((key, store.GetInt(key))); }
        }
        store.DeleteAll();
        foreach (var (key, value) in ints) { store.SetInt(key, value); }
        foreach (var (key, value) in texts) { store.SetString(key, value); }
        store.Flush();
        Log.Info($"account: logged out; {ints.Count + texts.Count} device settings kept");
        panel?.SetActive(false);
    }
}
