using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>
/// Polls the server while the verification panel is up until the address is confirmed, then logs the
/// account in and shows the upgrade panel. Also holds the two account resets of the panel's buttons.
/// </summary>
public sealed class CheckVerification : Component
{
    private static readonly Wait BetweenChecks = Wait.Seconds(5f);

    public string email = "0";
    public int valid;
    public bool canCheck;
    public GameObject? authCanvas, verifyCanvas, upgradeCanvas;

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    protected override void OnEnable() => canCheck = true;

    protected override void Update()
    {
        var p = Profile;
        email = p.email;
        valid = p.valid;
        if (valid != 1 && canCheck && email != "0") { StartTask(Check()); }
    }

    public IEnumerator<Wait> Check()
    {
        canCheck = false;
        var api = Engine.TryService<GameServerApi>();
        if (api is not null)
        {
            var request = api.CheckEmailValidity();
            yield return request;
            if (request.StatusCode == 200)
            {
                var store = Engine.Store;
                store.SetInt("valid", 1);
                store.Flush();
                Profile.valid = 1;
                authCanvas?.SetActive(false);
                verifyCanvas?.SetActive(false);
                upgradeCanvas?.SetActive(true);
                // the record of the account now answers by e-mail; fetch it so the screen shows it
                Engine.TryService<ProfileSync>()?.Refresh();
            }
        }
        yield return BetweenChecks;
        canCheck = true;
    }

    /// <summary>Partial account reset: forgets the account (and its pending session), keeps everything else.</summary>
    public void ClearPart()
    {
        var p = Profile;
        p.valid = 0;
        p.email = "0";
        p.token = "";
        var store = Engine.Store;
        store.DeleteKey("email");
        store.DeleteKey("valid");
        store.DeleteKey(DataBasePlayer.SessionTokenKey);
        store.Flush();
    }

    /// <summary>Full account reset: the whole store is erased.</summary>
    public void ClearEmail()
    {
        var p = Profile;
        p.valid = 0;
        p.email = "0";
        p.token = "";
        var store = Engine.Store;
        store.DeleteAll();
        store.Flush();
    }
}
