using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>Log-out: ends the session on the server, then forgets the account and erases the whole store.</summary>
public sealed class LogOut : Component
{
    /// <summary>Hidden after the log-out (the account panel it sits on).</summary>
    public GameObject? panel;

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
        store.DeleteAll();
        store.Flush();
        Log.Info("account: logged out");
        panel?.SetActive(false);
    }
}
