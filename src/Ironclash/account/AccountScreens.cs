using Ironclash.Profile;

namespace Ironclash.Account;

/// <summary>
/// Opens and closes the account overlay of the home screen and picks its panel: the forms for an anonymous
/// player, the account panel when logged in. When the server ended the session, it opens the log-in form
/// with the address filled in and says why. It also keeps the home's account and log-out buttons in step.
/// </summary>
public sealed class AccountScreens : Component
{
    public const string SignedOutText = "You were signed out: your session ended. Log in again; your settings are kept.";
    public const string SignedOutKey = "_account_signedout";
    public const string LoggedInAsKey = "_account_loggedinas";

    public GameObject? root, authCanvas, verifyCanvas, upgradeCanvas;
    public GameObject? registerPanel, loginPanel, resetPanel;
    public Login? login;
    /// <summary>The reset form: after a reset link was mailed, the log-in form comes up cleared, with that address.</summary>
    public ResetPassword? reset;
    public const string AfterResetKey = "_account_after_reset";
    public const string AfterResetText = "Open the reset link, then log in here with your new password.";
    /// <summary>The form tabs, lit for the form that is up (the reset form belongs to log-in), and the title the reset form replaces.</summary>
    public Button? registerTab, loginTab;
    public GameObject? authTitle;
    public Text? accountLine;
    public GameObject? accountButton, logoutButton;

    private static readonly Color TabOn = new(96, 110, 136, 240);
    private static readonly Color TabOff = new(50, 56, 68, 200);

    private static DataBasePlayer Profile => DataBasePlayer.dbplayer;

    // a line in the player's language; English where the tables are not loaded or lack the key
    /// <summary>A text in the selected language; <paramref name="english"/> (same placeholders) without tables or key.</summary>
    private string Tr(string key, string english, params object?[] args) => Localization.TextOr(Engine, "Texts", key, english, args);

    /// <summary>For the home's account and log-out buttons.</summary>
    public void Open()
    {
        root?.SetActive(true);
        if (Profile.valid == 1) { ShowAccount(); } else { ShowRegister(); }
    }

    public void Close() => root?.SetActive(false);

    public void ShowRegister() => ShowForm(registerPanel);
    public void ShowLogin()
    {
        ShowForm(loginPanel);
        if (reset?.SentTo is not string address) { return; }
        // the reset's address carried over, nothing typed before it left behind; the new password stays only where it was sent
        reset.SentTo = null;
        if (reset.pass is { } newPass) { newPass.Value = ""; }
        if (login is null) { return; }
        if (login.pass is { } pass) { pass.Value = ""; }
        if (login.email is { } field) { field.Value = address; }
        if (login.infotext is { } info) { info.Value = Tr(AfterResetKey, AfterResetText); }
    }
    public void ShowReset() => ShowForm(resetPanel);

    private void ShowForm(GameObject? form)
    {
        verifyCanvas?.SetActive(false);
        upgradeCanvas?.SetActive(false);
        authCanvas?.SetActive(true);
        registerPanel?.SetActive(form == registerPanel);
        loginPanel?.SetActive(form == loginPanel);
        resetPanel?.SetActive(form == resetPanel);
        authTitle?.SetActive(form != resetPanel);
        Light(registerTab, form == registerPanel);
        Light(loginTab, form != registerPanel);
    }

    private static void Light(Button? tab, bool on)
    {
        if (tab?.TargetGraphic is { } g) { g.Color = on ? TabOn : TabOff; }
    }

    private void ShowAccount()
    {
        authCanvas?.SetActive(false);
        verifyCanvas?.SetActive(false);
        upgradeCanvas?.SetActive(true);
    }

    protected override void Update()
    {
        var p = Profile;
        if (p.SignedOutEmail is string address)
        {
            p.SignedOutEmail = null;
            root?.SetActive(true);
            ShowLogin();
            if (login?.email is { } field) { field.Value = address; }
            if (login?.infotext is { } info) { info.Value = Tr(SignedOutKey, SignedOutText); }
        }
        if (accountLine is not null && upgradeCanvas is { ActiveInHierarchy: true })
        {
            string line = p.valid == 1 ? Tr(LoggedInAsKey, "Logged in as {0}", AddressDisplay.Short(p.email)) : "";
            if (accountLine.Value != line) { accountLine.Value = line; }
        }
        // signed out while on this screen: the account button comes back
        if (p.valid != 1 && logoutButton is { ActiveSelf: true })
        {
            logoutButton.SetActive(false);
            accountButton?.SetActive(true);
        }
    }
}
