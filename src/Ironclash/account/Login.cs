using Ironclash.Menus;
using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>The log-in form: on success the account is kept and the home scene loads anew, which fetches the record by e-mail.</summary>
public sealed class Login : AccountForm
{
    public const string Ready = "YOU CAN LOG IN NOW!";

    public int valid;
    /// <summary>The log-in panel, the verification panel and the upgrade panel.</summary>
    public GameObject? login, verify, upgradeCanvas;

    protected override string ReadyMessage => Ready;
    protected override string ReadyKey => "_account_ready_login";

    public void CallLogin() => Send(Login2);

    public IEnumerator<Wait> Login2(GameServerApi api)
    {
        if (submit is not null) { submit.Interactable = false; }
        string typed = TypedEmail;
        var request = api.Login(typed, TypedPass);
        yield return request;
        if (request.IsNetworkError) { Show("Error: " + request.Error); }
        else if (request.StatusCode == 200)
        {
            var p = Profile;
            if (!p.FillFromJson(request.Body)) { yield break; }
            if (p.message != "Success") { Show("Error: " + p.message); }
            else
            {
                var store = Engine.Store;
                store.SetString("email", typed);
                store.SetInt("valid", 1);
                store.Flush();
                p.email = typed;
                p.valid = 1;
                p.SignedOutEmail = null;
                login?.SetActive(false);
                Engine.Scenes.LoadScene(SceneUnloader.HomeIndex);
            }
        }
        yield return AfterSend;
        VerifyInput();
    }
}
