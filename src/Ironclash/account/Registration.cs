using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>The registration form: creates the account on this device's record, then asks for the confirmation mail.</summary>
public sealed class Registration : AccountForm
{
    public const string Ready = "YOU CAN REGISTER NOW!";

    /// <summary>The registration panel and the verification panel.</summary>
    public GameObject? register, verify;

    protected override string ReadyMessage => Ready;
    protected override string ReadyKey => "_account_ready_register";
    protected override string ConnectionErrorPrefix => "NetError: ";

    public void CallRegister() => Send(Register);

    public IEnumerator<Wait> Register(GameServerApi api)
    {
        if (submit is not null) { submit.Interactable = false; }
        string typed = TypedEmail;
        var request = api.RegisterAccount(typed, TypedPass);
        yield return request;
        if (request.IsNetworkError) { Show(ConnectionErrorPrefix + request.Error); }
        else if (request.StatusCode == 200)
        {
            var p = Profile;
            // a reply that does not fill ends the task here
            if (!p.FillFromJson(request.Body)) { yield break; }
            if (p.message == "Success")
            {
                register?.SetActive(false);
                verify?.SetActive(true);
                p.email = typed;
                p.valid = 0;
                var store = Engine.Store;
                store.SetString("email", typed);
                store.SetInt("valid", 0);
                store.Flush();
                // the server mailed the link with the registration already; this ask is answered but not read
                api.SendEmailVerification(typed);
            }
            else { Show("Error: " + p.message); }
        }
        yield return AfterSend;
        VerifyInput();
    }
}
