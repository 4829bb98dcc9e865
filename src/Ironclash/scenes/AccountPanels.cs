/*
 * Builds the account overlay in code and wires it up, keeping only constants and no state. Build
 * makes the canvas, a sleeping root and one card, lays three sibling panels over the card, and
 * passes them to BuildAuth, BuildVerify and BuildAccount to fill. Those attach the working
 * components, connect buttons to their methods and store references in their fields;
 * AccountScreens, NotLogged and the forms work from these afterwards. Elements get an upright
 * position when created and a second one for the wide layout, through WideAt or SceneUi.Wide;
 * children of a mail tools node simply move with their node.
 */
using System.Numerics;
using Ironclash.Account;
using Ironclash.Profile;
using Ironclash.Services;

namespace Ironclash.Scenes;

/// <summary>
/// The home screen's account overlay: the authentication panel (registration, log-in and password-reset
/// forms), the verification panel that waits for the confirmation link, and the account panel of a
/// logged-in player with the log-out button. Object names are what input scripts press.
/// </summary>
public static class AccountPanels
{
    public const string CanvasName = "AccountCanvas";
    public const string RootName = "AccountOverlay";
    public const string AuthName = "AuthPanel";
    public const string VerifyName = "VerifyPanel";
    public const string AccountName = "AccountPanel";
    public const string RegisterName = "RegisterPanel";
    public const string LoginName = "LoginPanel";
    public const string ResetName = "ResetPanel";

    private const float CardWidth = 500f;
    /// <summary>
    /// In the 500 wide upright card this leaves a margin of 30 on each side. The wide columns, the
    /// labels and the button pairs are measured against it too.
    /// </summary>
    private const float FieldWidth = 440f;
    // wide: a card as big as the settings card with two columns of a field's width
    private const float WideLeft = -235f;
    /// <summary>
    /// With fields 440 wide, the left column runs from -455 to -15 and the right one from 15 to
    /// 455, a gap of 30 around the card's centre. A wider field needs both offsets moved apart.
    /// </summary>
    private const float WideRight = 235f;
    /// <summary>
    /// First row of both columns. The wide title starts at 6 and is 56 tall, so it ends at 62, just
    /// above this row.
    /// </summary>
    private const float WideTop = 66f;
    /// <summary>
    /// Anchors run from 0 at the top to 1 at the bottom, and y offsets grow downwards. Elements
    /// anchored to Top therefore take positive offsets, and those anchored to Bottom negative ones
    /// to stay inside the card.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Color CardColor = new(30, 36, 48, 248);
    private static readonly Color FieldColor = new(14, 17, 24, 255);
    private static readonly Color Good = new(150, 220, 120);

    /// <summary>
    /// Call once per scene: each call makes a new canvas with its own components. The two buttons
    /// passed in belong to the caller's screen and are only handed on to AccountScreens.
    /// </summary>
    public static AccountScreens Build(Scene scene, GameObject accountButton, GameObject logoutButton)
    {
        var canvas = SceneUi.ScreenCanvas(scene, CanvasName, sortOrder: 4).GameObject;
        Menus.MenuFocus.Add(canvas);
        // AccountScreens and NotLogged sit on the canvas, not under the root, so switching the
        // root off does not put them to sleep with the panels.
        var screens = canvas.AddComponent<AccountScreens>();
        var notLogged = canvas.AddComponent<NotLogged>();
        var root = SceneUi.Overlay(canvas, RootName, new Color(8, 10, 14, 225));
        // built asleep: each panel's components wake when the panel first comes up
        root.SetActive(false);
        var card = SceneUi.Panel(root, "AccountCard", new Vector2(0.5f, 0.5f), new Vector2(CardWidth, 760f), new Vector2(0f, 20f), CardColor).GameObject;
        card.GetComponent<Image>()!.Roundness = 0.06f;
        // wide: the tall card scaled to fit under the banner strip
        SceneUi.Wide(card, Top, SettingsScreen.WideCardSize + new Vector2(0f, 6f), new Vector2(0f, MenuUi.WideContentTop));

        // All three panels must exist before any is filled, because the forms and the verification
        // check in one panel hold references to the others.
        var auth = Stretch(card, AuthName);
        var verify = Stretch(card, VerifyName);
        var account = Stretch(card, AccountName);
        // Has to be set before BuildAccount runs, which reads screens.root for the log-out
        // component.
        screens.root = root;
        screens.authCanvas = auth;
        screens.verifyCanvas = verify;
        // Here and in NotLogged, Login and CheckVerification, upgradeCanvas is the logged-in
        // player's account panel.
        screens.upgradeCanvas = account;
        screens.accountButton = accountButton;
        screens.logoutButton = logoutButton;
        notLogged.accountRoot = root;
        notLogged.authCanvas = auth;
        notLogged.verifyCanvas = verify;
        notLogged.upgradeCanvas = account;

        BuildAuth(screens, auth, verify, account);
        BuildVerify(screens, verify, auth, account);
        BuildAccount(screens, account);

        // Leaves the authentication panel as the one of the three switched on, so it is what shows
        // if nothing but the root is activated.
        verify.SetActive(false);
        account.SetActive(false);
        return screens;
    }

    // --- authentication: tabs, the three forms and the way out

    private static void BuildAuth(AccountScreens screens, GameObject auth, GameObject verify, GameObject account)
    {
        // The reset panel covers this one and puts its own title at the same spot, so the two
        // would overlap if shown together. The object is handed to the screens for that reason.
        screens.authTitle = Title(auth, "ACCOUNT", "_account_title").GameObject;
        // The tabs are 210 wide with centres 110 to either side, which leaves 10 between them and
        // keeps the pair inside a field's width. The wide layout repeats the same offsets around
        // the left column.
        var showRegister = SceneUi.Button(auth, "ShowRegisterButton", "REGISTER", Top, new Vector2(210f, 56f), new Vector2(-110f, 84f), key: "_account_register");
        var showLogin = SceneUi.Button(auth, "ShowLoginButton", "LOG IN", Top, new Vector2(210f, 56f), new Vector2(110f, 84f), key: "_account_login");
        WideAt(showRegister.GameObject, WideLeft - 110f, WideTop);
        WideAt(showLogin.GameObject, WideLeft + 110f, WideTop);
        screens.registerTab = showRegister;
        screens.loginTab = showLogin;
        showRegister.AddListener(screens.ShowRegister);
        showLogin.AddListener(screens.ShowLogin);

        var register = Stretch(auth, RegisterName);
        var reg = register.AddComponent<Registration>();
        Form(reg, register, "Register", "REGISTER", "_account_register", ("Password", "_account_password"), ("Password (8+ characters)", "_account_pass_hint"));
        WideAt(Note(register, "Registering keeps your progress on this device and unlocks the Tough.", "_account_register_note", 520f).GameObject, WideRight, WideTop + 150f);
        reg.register = register;
        reg.verify = verify;
        // Form has to run first, since it creates the submit button. CallRegister is added ahead
        // of the next listener, which tests whether the verification panel is on: a press that
        // leaves it off keeps the form open.
        reg.submit!.AddListener(reg.CallRegister);
        // the verification panel replaces the whole authentication panel
        reg.submit.AddListener(() => { if (verify.ActiveSelf) { auth.SetActive(false); } });

        var loginPanel = Stretch(auth, LoginName);
        var login = loginPanel.AddComponent<Login>();
        Form(login, loginPanel, "Login", "LOG IN", "_account_login", ("Password", "_account_password"), ("Your password", "_account_login_hint"));
        login.login = loginPanel;
        login.verify = verify;
        login.upgradeCanvas = account;
        login.submit!.AddListener(login.CallLogin);
        // Takes the same place as the registration note. They do not collide as long as only one
        // of the two sibling panels is showing.
        var forgot = SceneUi.Button(loginPanel, "ShowResetButton", "FORGOT PASSWORD?", Top, new Vector2(300f, 52f), new Vector2(0f, 520f), key: "_account_forgot");
        forgot.GameObject.GetComponentInChildren<Text>()!.FontSize = 22f;
        WideAt(forgot.GameObject, WideRight, WideTop + 150f);
        forgot.AddListener(screens.ShowReset);

        var resetPanel = Stretch(auth, ResetName);
        Title(resetPanel, "RESET PASSWORD", "_account_reset_title");
        var reset = resetPanel.AddComponent<ResetPassword>();
        Form(reset, resetPanel, "Reset", "SEND RESET LINK", "_account_send_reset", ("New password", "_account_new_password"), ("New password (8+ characters)", "_account_newpass_hint"));
        reset.resetPass = resetPanel;
        screens.reset = reset;
        reset.submit!.AddListener(reset.CallResetPassword);
        var tools = SceneUi.Node(resetPanel, "ResetMail", Top, new Vector2(CardWidth, 150f), new Vector2(0f, 500f));
        WideAt(tools, WideRight, WideTop + 150f);
        // The address is passed as a function, so it is read from the field when asked for and not
        // fixed at build time, when the field is still empty.
        MailTools(tools, "Reset", AccountMailbox.ResetPath, () => reset.TypedEmail, "APPLY HERE", "_account_apply_here");
        // The mail tools start hidden and are given to the reset component, which holds the
        // reference needed to bring them up.
        tools.SetActive(false);
        reset.mailTools = tools;

        screens.registerPanel = register;
        screens.loginPanel = loginPanel;
        screens.resetPanel = resetPanel;
        screens.login = login;

        // wide enough that SCHLIESSEN keeps clear of the Esc badge in the corner
        var close = SceneUi.Button(auth, "AccountCloseButton", "CLOSE", Bottom, new Vector2(240f, 64f), new Vector2(0f, -24f), key: "_account_close");
        // Anchored to the card's bottom right corner, 20 in and 12 up. WideAt would not do here,
        // as it anchors to the top and keeps the upright size.
        SceneUi.Wide(close, Vector2.One, new Vector2(232f, 56f), new Vector2(-20f, -12f));
        close.Shortcut = MenuUi.BackKey;
        close.AddListener(screens.Close);
    }

    /// <summary>
    /// Fills the form's email, pass, submit and infotext, so callers may touch form.submit only
    /// afterwards. The prefix becomes part of the object names: "Login" gives LoginEmail,
    /// LoginPassword and LoginSubmit. Changing it breaks input scripts that press those names.
    /// </summary>
    private static void Form(AccountForm form, GameObject panel, string prefix, string submitCaption, string submitKey, (string Text, string Key) passLabel, (string Text, string Key) passHint)
    {
        // wide: the fields in the left column under the tabs, the button and its line at the right
        WideAt(Label(panel, prefix + "EmailLabel", "E-mail", "_account_email", 160f).GameObject, WideLeft, WideTop + 66f);
        // The null key leaves the sample address as it is in every language.
        form.email = Field(panel, prefix + "Email", ("you@example.org", null), 190f, password: false);
        WideAt(form.email.GameObject, WideLeft, WideTop + 96f);
        WideAt(Label(panel, prefix + "PasswordLabel", passLabel.Text, passLabel.Key, 262f).GameObject, WideLeft, WideTop + 166f);
        form.pass = Field(panel, prefix + "Password", passHint, 292f, password: true);
        WideAt(form.pass.GameObject, WideLeft, WideTop + 196f);
        var submit = SceneUi.Button(panel, prefix + "Submit", submitCaption, Top, new Vector2(FieldWidth, 68f), new Vector2(0f, 372f), SceneUi.Accent, submitKey);
        WideAt(submit.GameObject, WideRight, WideTop);
        // Starts locked because both fields are empty. Nothing in this class unlocks it; the form
        // component gets the button through form.submit.
        submit.Interactable = false;
        submit.Shortcut = "Enter";
        form.submit = submit;
        var info = SceneUi.Label(panel, prefix + "Info", "", Top, new Vector2(FieldWidth, 60f), 20f, new Vector2(0f, 448f));
        info.Color = SceneUi.Accent;
        WideAt(info.GameObject, WideRight, WideTop + 80f);
        form.infotext = info;
    }

    // --- verification: the address, where the mail went, its link, resend, another address

    private static void BuildVerify(AccountScreens screens, GameObject verify, GameObject auth, GameObject account)
    {
        Title(verify, "CONFIRM YOUR E-MAIL", "_account_confirm_title");
        var check = verify.AddComponent<CheckVerification>();
        check.authCanvas = auth;
        check.verifyCanvas = verify;
        check.upgradeCanvas = account;
        // Created empty: AddressLine gets the label together with the key and the English text,
        // whose {0} stands for the address.
        var sentTo = SceneUi.Label(verify, "SentTo", "", Top, new Vector2(FieldWidth, 90f), 20f, new Vector2(0f, 90f));
        WideAt(sentTo.GameObject, WideLeft, WideTop);
        verify.AddComponent<AddressLine>().Configure(sentTo, "_account_sentto", "We sent a confirmation link to {0}. This screen moves on by itself once the link is opened.");
        // The caption carries no dots of its own, since WaitingDots appends zero to three of them.
        var waiting = SceneUi.Localized(SceneUi.Label(verify, "Waiting", "", Top, new Vector2(FieldWidth, 36f), 22f, new Vector2(0f, 186f)), "_account_waiting", "Waiting for the link");
        waiting.Color = MenuUi.Muted;
        WideAt(waiting.GameObject, WideLeft, WideTop + 96f);
        // WaitingDots takes its base text from the label when enabled. Setting the label after
        // AddComponent works because the root is asleep, so OnEnable has not run yet. On an active
        // object it would find no label, keep an empty base, and Update would replace the caption
        // with bare dots.
        verify.AddComponent<WaitingDots>().label = waiting;

        var tools = SceneUi.Node(verify, "VerifyMail", Top, new Vector2(CardWidth, 150f), new Vector2(0f, 236f));
        WideAt(tools, WideLeft, WideTop + 140f);
        var mail = MailTools(tools, "Verify", AccountMailbox.ConfirmPath, () => DataBasePlayer.dbplayer.email, "CONFIRM HERE", "_account_confirm_here");

        // Shares the MailLinks of the tools above, which is why the result of MailTools is kept
        // here but dropped for the reset form.
        var resendLink = verify.AddComponent<ResendLink>();
        resendLink.links = mail;
        var resend = SceneUi.Button(verify, "ResendButton", "SEND THE MAIL AGAIN", Top, new Vector2(FieldWidth, 60f), new Vector2(0f, 420f), key: "_account_resend");
        resendLink.resend = resend;
        WideAt(resend.GameObject, WideRight, WideTop);
        resend.AddListener(resendLink.CallResend);
        var another = SceneUi.Button(verify, "UseAnotherAddressButton", "USE ANOTHER ADDRESS", Top, new Vector2(FieldWidth, 60f), new Vector2(0f, 494f), key: "_account_another");
        WideAt(another.GameObject, WideRight, WideTop + 70f);
        another.AddListener(check.ClearPart);
        another.AddListener(screens.ShowRegister);
        WideAt(Note(verify, "Until the address is confirmed, this device plays as before.", "_account_verify_note", 580f).GameObject, WideRight, WideTop + 140f);
    }

    /// <summary>
    /// Positions are relative to the tools node, so callers move only that node for the wide
    /// layout. Both buttons are 214 wide with centres at 113 to either side: a gap of 12, and 440
    /// in all, a field's width.
    /// </summary>
    private static MailLinks MailTools(GameObject tools, string prefix, string path, Func<string> address, string hereCaption, string hereKey)
    {
        var links = tools.AddComponent<MailLinks>();
        links.path = path;
        links.address = address;
        links.where = SceneUi.Label(tools, prefix + "Where", "", Top, new Vector2(FieldWidth, 50f), 16f, new Vector2(0f, 0f));
        links.where.Color = MenuUi.Muted;
        var open = SceneUi.Button(tools, prefix + "OpenLinkButton", "OPEN IN BROWSER", Top, new Vector2(214f, 56f), new Vector2(-113f, 54f), key: "_account_open_browser");
        var here = SceneUi.Button(tools, prefix + "ConfirmHereButton", hereCaption, Top, new Vector2(214f, 56f), new Vector2(113f, 54f), SceneUi.Accent, hereKey);
        foreach (var b in new[] { open, here }) { b.GameObject.GetComponentInChildren<Text>()!.FontSize = 20f; }
        open.AddListener(links.OpenInBrowser);
        here.AddListener(links.ConfirmHere);
        links.openInBrowser = open;
        links.confirmHere = here;
        links.status = SceneUi.Label(tools, prefix + "LinkStatus", "", Top, new Vector2(FieldWidth, 40f), 18f, new Vector2(0f, 114f));
        links.status.Color = Good;
        links.good = Good;
        return links;
    }

    // --- logged in: who, what it unlocked, log-out

    private static void BuildAccount(AccountScreens screens, GameObject account)
    {
        Title(account, "ACCOUNT", "_account_title");
        var badge = SceneUi.Node(account, "Confirmed", Top, new Vector2(96f, 96f), new Vector2(0f, 100f)).AddComponent<Image>();
        badge.Shape = ImageShape.Circle;
        badge.Color = new Color(60, 140, 80);
        badge.Icon = "check";
        WideAt(badge.GameObject, WideLeft, WideTop);
        screens.accountLine = SceneUi.Label(account, "LoggedInAs", "", Top, new Vector2(FieldWidth, 70f), 24f, new Vector2(0f, 214f));
        WideAt(screens.accountLine.GameObject, WideLeft, WideTop + 106f);
        WideAt(Note(account, "Your progress is saved with your account: log in on another computer to play on there.", "_account_saved_note", 300f).GameObject, WideLeft, WideTop + 186f);
        var tough = SceneUi.Localized(SceneUi.Label(account, "ToughUnlocked", "", Top, new Vector2(FieldWidth, 60f), 22f, new Vector2(0f, 380f)), "_account_tough_unlocked", "The Tough is unlocked on the tank screen.");
        tough.Color = Good;
        WideAt(tough.GameObject, WideRight, WideTop);
        var logOut = account.AddComponent<LogOut>();
        // This is the root of the whole overlay, not the account panel alone.
        logOut.panel = screens.root;
        var button = SceneUi.Button(account, "LogOutConfirmButton", "LOG OUT", Top, new Vector2(FieldWidth, 68f), new Vector2(0f, 470f), new Color(190, 70, 60, 240), "_account_logout");
        // Relies on the button's caption being a child named "Label"; under another name the
        // lookup finds nothing and the build fails here.
        logOut.caption = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        button.AddListener(logOut.Press);
        WideAt(button.GameObject, WideRight, WideTop + 70f);
        WideAt(Note(account, "Logging out forgets this account's progress on this computer; your settings stay.", "_account_logout_note", 546f).GameObject, WideRight, WideTop + 148f);
        // Looks and sits like the authentication panel's close button but has its own object name,
        // so an input script can tell them apart.
        var close = SceneUi.Button(account, "AccountDoneButton", "CLOSE", Bottom, new Vector2(240f, 64f), new Vector2(0f, -24f), SceneUi.Accent, "_account_close");
        SceneUi.Wide(close, Vector2.One, new Vector2(232f, 56f), new Vector2(-20f, -12f));
        close.Shortcut = MenuUi.BackKey;
        close.AddListener(screens.Close);
    }

    // --- pieces

    private static GameObject Stretch(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        // Filling the parent gives nested panels the card's size, so offsets inside a form are
        // also offsets on the card. WideAt depends on this.
        go.AddComponent<UiRect>().Stretch = true;
        return go;
    }

    /// <summary>
    /// Places itself in both layouts, while Label and Note leave the wide position to their caller.
    /// Upright it covers 20 to 76, above the tabs at 84.
    /// </summary>
    private static Text Title(GameObject panel, string text, string key)
    {
        var title = SceneUi.Localized(SceneUi.Label(panel, "Title", "", Top, new Vector2(FieldWidth, 56f), 32f, new Vector2(0f, 20f)), key, text);
        WideAt(title.GameObject, 0f, 6f);
        return title;
    }

    /// <summary>
    /// As wide as a field and left-aligned, so the text starts at the edge of the box below it.
    /// </summary>
    private static Text Label(GameObject panel, string name, string text, string key, float y)
    {
        var label = SceneUi.Localized(SceneUi.Label(panel, name, "", Top, new Vector2(FieldWidth, 28f), 20f, new Vector2(0f, y), TextAlign.Left), key, text);
        label.Color = MenuUi.Muted;
        return label;
    }

    private static Text Note(GameObject panel, string text, string key, float y)
    {
        var note = SceneUi.Localized(SceneUi.Label(panel, "Note", "", Top, new Vector2(FieldWidth, 60f), 18f, new Vector2(0f, y)), key, text);
        note.Color = MenuUi.Muted;
        return note;
    }

    /// <summary>On the wide card the element keeps its size, its top at <paramref name="y"/> and its centre <paramref name="x"/> from the card's.</summary>
    private static void WideAt(GameObject go, float x, float y)
    {
        // Needs a UiRect on the object and reads its size at the time of the call, so set the
        // upright size first.
        var r = go.GetComponent<UiRect>()!;
        SceneUi.Wide(go, Top, r.Size, new Vector2(x, y));
    }

    /// <summary>A text field: a dark box that focuses on a click, its text left-aligned inside.</summary>
    private static InputField Field(GameObject panel, string name, (string Text, string? Key) placeholder, float y, bool password)
    {
        var box = SceneUi.Panel(panel, name, Top, new Vector2(FieldWidth, 60f), new Vector2(0f, y), FieldColor);
        box.Roundness = 0.25f;
        box.Outline = 2f;
        box.OutlineColor = new Color(90, 100, 120);
        var button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = box;
        // 32 narrower than the box and centred in it, which leaves 16 free at each side.
        var label = SceneUi.Label(box.GameObject, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(FieldWidth - 32f, 44f), 24f, default, TextAlign.Left);
        label.Wrap = false;
        var field = box.GameObject.AddComponent<InputField>();
        field.Label = label;
        field.Placeholder = placeholder.Text;
        // Without a key the placeholder set above stays untranslated.
        if (placeholder.Key is string key) { box.GameObject.AddComponent<LocalizedPlaceholder>().Set(key); }
        // A password field skips the length limit below and keeps InputField's own setting.
        field.Password = password;
        // an address may be as long as mail allows (254 characters)
        if (!password) { field.MaxLength = 254; }
        // Goes with the label's 408 width and font size of 24, about 15 units a character; check
        // it when either changes.
        field.VisibleChars = 27;
        return field;
    }
}
