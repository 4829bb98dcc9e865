using System.Globalization;
using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>
/// The resend button of the verification panel: one more confirmation mail per visit. Its answer goes to the
/// mail's status line: sent, or when the server would take the next one (its Retry-After), or why not.
/// </summary>
public sealed class ResendLink : Component
{
    public const string SentKey = "_account_resend_sent";
    public const string SentText = "Sent again: look for the new mail.";
    public const string WaitSecondsKey = "_account_resend_wait_s";
    public const string WaitSecondsText = "Too soon for another mail: try again in {0} s.";
    public const string WaitMinutesKey = "_account_resend_wait_min";
    public const string WaitMinutesText = "Too many mails for now: try again in {0} min.";
    public const string LaterKey = "_account_resend_later";
    public const string LaterText = "Too many mails for now: try again later.";
    public const string NoAnswerKey = "_account_resend_noanswer";
    public const string NoAnswerText = "Not sent: no answer from the game server.";
    public const string GoneKey = "_account_resend_gone";
    public const string GoneText = "Not sent: this registration has expired. Register again.";

    public string email = "0";
    public Button? resend;
    /// <summary>The mail's status line on the panel, where the answer is said.</summary>
    public MailLinks? links;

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
        var api = Engine.TryService<GameServerApi>();
        if (api is null) { return; }
        StartTask(Resend(api));
    }

    private IEnumerator<Wait> Resend(GameServerApi api)
    {
        var request = api.SendEmailVerification(email);
        yield return request;
        if (request.StatusCode == 200) { Tell(Tr(SentKey, SentText), ok: true); yield break; }
        if (request.StatusCode == 429)
        {
            if (request.RetryAfter is not { } after) { Tell(Tr(LaterKey, LaterText), ok: false); yield break; }
            Tell(WaitText(after), ok: false);
            // the button comes back when the server would take the mail
            yield return Wait.Seconds((float)after.TotalSeconds);
            if (resend is not null) { resend.Interactable = true; }
            yield break;
        }
        if (request.StatusCode == 0)
        {
            Tell(Tr(NoAnswerKey, NoAnswerText), ok: false);
            if (resend is not null) { resend.Interactable = true; }
            yield break;
        }
        Tell(Tr(GoneKey, GoneText), ok: false);
    }

    /// <summary>When to try again: whole seconds under a minute, whole minutes (rounded up) from there.</summary>
    public string WaitText(TimeSpan after)
    {
        int seconds = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds));
        return seconds < 60
            ? Tr(WaitSecondsKey, WaitSecondsText, seconds.ToString(CultureInfo.InvariantCulture))
            : Tr(WaitMinutesKey, WaitMinutesText, ((seconds + 59) / 60).ToString(CultureInfo.InvariantCulture));
    }

    private void Tell(string text, bool ok)
    {
        links?.Tell(text, ok);
        Log.Info("account: " + text);
    }

    /// <summary>A text in the selected language; <paramref name="english"/> (same placeholders) without tables or key.</summary>
    private string Tr(string key, string english, params object?[] args) => Localization.TextOr(Engine, "Texts", key, english, args);
}
