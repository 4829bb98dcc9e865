using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>The password-reset form: the server mails a link that applies the new password when opened.</summary>
public sealed class ResetPassword : AccountForm
{
    public const string Ready = "YOU CAN SUBMIT THE REQUEST NOW";
    public const string Sent = "Email with a reset link was sent!";
    public const string NotFound = "We didn't find that account";

    public int valid;
    public GameObject? resetPass;
    /// <summary>Shown once a reset link is on its way (where the mail went, and the link buttons).</summary>
    public GameObject? mailTools;

    /// <summary>The address a reset link was last mailed to; the log-in form takes it up (null: none sent).</summary>
    public string? SentTo { get; set; }

    protected override string ReadyMessage => Ready;
    protected override string ReadyKey => "_account_ready_reset";

    public void CallResetPassword() => Send(ResetPass);

    public IEnumerator<Wait> ResetPass(GameServerApi api)
    {
        if (submit is not null) { submit.Interactable = false; }
        var request = api.ResetPassword(TypedEmail, TypedPass);
        yield return request;
        if (request.IsNetworkError) { Show("Error: " + request.Error); }
        else if (request.StatusCode == 200)
        {
            Show(Tr("_account_reset_sent", Sent));
            SentTo = TypedEmail;
            mailTools?.SetActive(true);
        }
        else if (request.StatusCode == 403) { Show(Tr("_account_reset_not_found", NotFound)); }
        yield return AfterSend;
        VerifyInput();
    }
}
