using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>The resend button of the verification panel: one more confirmation mail per visit.</summary>
public sealed class ResendLink : Component
{
    public string email = "0";
    public Button? resend;

    protected override void Awake()
    {
        email = Engine.Store.GetString("email", "0");
    }

    public void CallResend()
    {
        if (resend is not null) { resend.Interactable = false; }
        // the panel comes up with the registration that stores the address, after this read it at creation
        if (email == "0") { email = Engine.Store.GetString("email", "0"); }
        if (email == "0") { return; }
        // the reply is not read: a refused resend (one mail a minute) is not repeated
        Engine.TryService<GameServerApi>()?.SendEmailVerification(email);
    }
}
