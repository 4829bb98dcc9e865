using Ironclash.Profile;
using Ironclash.Services;

namespace Ironclash.Account;

/// <summary>
/// Says where an account mail went and offers its link: opened in the desktop's browser, or, for the
/// embedded server, opened by the game itself. Only links of this run's own server are opened here.
/// </summary>
public sealed class MailLinks : Component
{
    public const string NoMail = "No mail to that address in the outbox yet.";
    public const string OldLink = "That link is from an earlier run of the game. Ask for a new mail.";

    /// <summary>The link kind: <see cref="AccountMailbox.ConfirmPath"/> or <see cref="AccountMailbox.ResetPath"/>.</summary>
    public string path = AccountMailbox.ConfirmPath;
    /// <summary>The address the mail went to, read when asked.</summary>
    public Func<string>? address;
    public Text? where, status;
    /// <summary>Shown only when this run's server is the embedded one (there is an outbox to read).</summary>
    public Button? openInBrowser, confirmHere;
    /// <summary>The status line's colour for what worked, and for what did not (no browser, no mail, a refused link).</summary>
    public Color good = new(150, 220, 120), problem = new(255, 170, 110);

    private bool _busy;

    private string Address => address?.Invoke() ?? "";

    protected override void OnEnable()
    {
        var box = AccountMailbox.Of(Engine);
        if (where is not null)
        {
            where.Value = box?.Outbox is string outbox
                ? Tr("_mail_where_outbox", "This game's own server keeps its mail in {0}", outbox)
                : Tr("_mail_where_address", "The mail went to {0}.", Address);
        }
        openInBrowser?.GameObject.SetActive(box?.Outbox is not null);
        confirmHere?.GameObject.SetActive(box?.Outbox is not null);
        Say("");
    }

    public void OpenInBrowser()
    {
        var link = FindLink();
        if (link is null) { return; }
        var opener = Engine.TryService<IUrlOpener>();
        if (opener is not null && opener.Open(link)) { Say(Tr("_mail_opened_browser", "Opened the link in your browser."), ok: true); }
        else { Say(Tr("_mail_no_browser", "No browser could be started: open the mail from the folder above.")); }
    }

    public void ConfirmHere()
    {
        if (_busy) { return; }
        var link = FindLink();
        if (link is null) { return; }
        var api = Engine.TryService<GameServerApi>();
        if (api is null || !string.Equals(link.GetLeftPart(UriPartial.Authority), api.Origin, StringComparison.OrdinalIgnoreCase))
        {
            Say(Tr("_mail_old_link", OldLink));
            return;
        }
        StartTask(Open(link));
    }

    private IEnumerator<Wait> Open(Uri link)
    {
        _busy = true;
        var request = Engine.Service<HttpService>().Get(link.AbsoluteUri);
        yield return request;
        _busy = false;
        if (request.StatusCode == 200)
        {
            Say(path == AccountMailbox.ResetPath
                ? Tr("_mail_reset_done", "Link opened: the new password is active. Log in with it.")
                : Tr("_mail_confirmed", "Link opened: the address is confirmed."), ok: true);
        }
        else if (request.IsNetworkError) { Say("Error: " + request.Error); }
        else { Say(Tr("_mail_refused", "The link was not accepted: it was used already or has expired.")); }
    }

    private Uri? FindLink()
    {
        var link = AccountMailbox.Of(Engine)?.LatestLink(Address, path);
        if (link is null) { Say(AccountMailbox.Of(Engine)?.Outbox is null ? Tr("_mail_open_sent", "Open the link in the mail sent to {0}.", Address) : Tr("_mail_none", NoMail)); }
        return link;
    }

    /// <summary>Writes the status line: in the colour of success when <paramref name="ok"/>, else in the warning colour.</summary>
    public void Tell(string text, bool ok) => Say(text, ok);

    private string Tr(string key, string english, params object?[] args) => Localization.TextOr(Engine, "Texts", key, english, args);

    private void Say(string text, bool ok = false)
    {
        if (status is null) { return; }
        status.Value = text;
        status.Color = ok ? good : problem;
    }
}
