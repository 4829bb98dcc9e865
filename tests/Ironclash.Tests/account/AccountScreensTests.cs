/*
 * Plays the account screens through from registration to log-out, with AccountRig typing, clicking
 * and running frames while a WireServer answers over loopback. The tests compare what the panels
 * show, what the player object and the key-value store hold, and what the server says when
 * RecordStatus or Post asks it past the game. LoggedIn supplies a confirmed account where
 * registration is not the subject, and HomeRig takes the place of AccountRig where the record
 * fetch is tested by itself. Game time and server time are separate: running frames moves the
 * first, and the server's clock has to be advanced by hand for its limits and session ends.
 */
using Ironclash.Account;
using Ironclash.Menus;
using Ironclash.Profile;
using Ironclash.Scenes;
using Ironclash.Tests.Platform.Http;
using Ironclash.Tests.Profile;
using Ironclash.Tests.Wire;

namespace Ironclash.Tests.Account;

/// <summary>The account screens of the home against the real server over loopback, with its outbox as the mailbox.</summary>
public class AccountScreensTests
{
    private const string Email = "pilot@example.org";
    /// <summary>
    /// Both passwords are longer than the forms' least length of 8, so a refusal in these tests
    /// comes from the server and not from the form.
    /// </summary>
    private const string Pass = "hunter2222";
    private const string NewPass = "tank-commander-9";

    /// <summary>
    /// Read from the store and not from the player object, so it is the token that the next start
    /// on the same data folder would find.
    /// </summary>
    private static string Token(AccountRig game) => game.Store.GetString(DataBasePlayer.SessionTokenKey, "");

    /// <summary>A GET of the account's record with a token, as any client would send it.</summary>
    private static int RecordStatus(WireServer server, string email, string token)
    {
        // A client of its own keeps this request out of the rig's list of sent requests. The tests
        // expect 200 while the token's session lives and 401 once it has ended.
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + GameServerApi.PlayersPath + email);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        return (int)client.Send(request).StatusCode;
    }

    /// <summary>A form post from another computer.</summary>
    private static int Post(WireServer server, params (string Name, string Value)[] fields)
    {
        using var client = new HttpClient();
        using var body = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        // Each action goes to this same path; the "method" field among the form's fields tells the
        // server which one is meant. The call blocks for the answer because the tests are
        // synchronous.
        return (int)client.PostAsync(server.BaseUrl + GameServerApi.PlayersPath, body).GetAwaiter().GetResult().StatusCode;
    }

    /// <summary>Registered and confirmed through the verification panel's own link button.</summary>
    private static AccountRig LoggedIn(WireServer server)
    {
        // Register returns with the verification panel up, and the button then opens the mailed
        // link. That confirms the address on the server only, so the wait is for the game's own
        // check to set valid to 1. Settle lets the remaining requests finish, so a test starts
        // with nothing in flight. The caller has to dispose the rig.
        var game = new AccountRig(server);
        game.Register(Email, Pass);
        game.Click("VerifyConfirmHereButton");
        game.RunUntil(() => game.Player.valid == 1, "the address was confirmed");
        game.Settle();
        return game;
    }

    [Fact]
    public void The_password_hints_follow_a_language_switch_made_after_the_home_screen_was_built()
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        var loc = game.Engine.Service<Localization>();
        // Looks the field up on each call, so it reads the placeholder as it stands after the
        // latest switch.
        string Hint() => game.Find("RegisterPassword").GetComponent<InputField>()!.Placeholder;
        // the settings switch the language while the account panel is closed, as a player does
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
        game.Frame();
        game.Click(MenuButtons.Account);
        Assert.StartsWith("Passwort", Hint());
        // The prefix shows that the text is German, and the table lookup shows that it is this
        // hint and not some other German line.
        Assert.Equal(loc.Lookup("Texts", "_account_pass_hint"), Hint());

        // This time the panel is already open, so the hint has to change on a field that is on
        // show and not just when the panel comes up.
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "ru");
        game.Frame();
        Assert.DoesNotContain("Passwort", Hint());
        Assert.Equal(loc.Lookup("Texts", "_account_pass_hint"), Hint());
    }

    /// <summary>
    /// Follows one account through the whole path: form, mail, forced panel, repeated check,
    /// resend, link, log-in and the tank it unlocks. The list of sent requests is cleared before
    /// the steps whose traffic is checked, so each check sees its own step.
    /// </summary>
    [Fact]
    public void Registering_waits_on_the_verification_panel_until_the_mailed_link_is_opened_then_logs_in_and_unlocks_the_Tough()
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        game.Click(MenuButtons.Account);
        Assert.True(game.IsUp(AccountPanels.RegisterName));
        Assert.False(game.Find("RegisterSubmit").GetComponent<Button>()!.Interactable);
        game.Type("RegisterEmail", Email);
        game.Type("RegisterPassword", Pass);
        Assert.Equal(Registration.Ready, game.TextOf("RegisterInfo"));

        // Emptied so that the first entry below is the first request caused by the press.
        game.Sent.Clear();
        game.Click("RegisterSubmit");
        game.RunUntil(() => game.IsUp(AccountPanels.VerifyName), "the verification panel came up");
        // Half a second lets the requests that follow the registration leave, yet is well short of
        // the next repeated check about five seconds later.
        game.Run(0.5f);
        // exactly the registration and the ask for the mail; the panel's first check leaves in the same frame
        Assert.Equal("POST /api/players/ register", game.Sent[0]);
        // The two requests may be recorded in either order, so they are sorted before the
        // comparison.
        Assert.Equal(["POST /api/players/ checkemailvalidity", "POST /api/players/ sendemailverification"], game.Sent.Skip(1).Take(2).Order());
        Assert.Single(game.Sent, s => s.EndsWith(" register", StringComparison.Ordinal));
        Assert.Single(game.Sent, s => s.EndsWith(" sendemailverification", StringComparison.Ordinal));
        Assert.False(game.IsUp(AccountPanels.AuthName));
        Assert.Equal((Email, 0), (game.Player.email, game.Player.valid));
        // The fallback of 9 tells a stored 0 from a key that is missing.
        Assert.Equal((Email, 0), (game.Store.GetString("email"), game.Store.GetInt("valid", 9)));
        Assert.NotEqual("", Token(game));
        Assert.Contains(server.Outbox, game.TextOf("VerifyWhere"));

        // the panel is forced while the address waits, and keeps asking about every five seconds
        game.Find(AccountPanels.RootName).SetActive(false);
        game.Frame();
        Assert.True(game.IsUp(AccountPanels.VerifyName));
        game.Sent.Clear();
        game.Run(11f);
        // At one check in about five seconds, 11 seconds hold two, for example at 4 and 9, or
        // three, for example at 0.5, 5.5 and 10.5.
        Assert.InRange(game.Sent.Count(s => s.EndsWith("checkemailvalidity", StringComparison.Ordinal)), 2, 3);
        Assert.Equal(0, game.Player.valid);

        // the resend works in the visit that registered, once
        game.Sent.Clear();
        game.Click("ResendButton");
        game.Run(0.3f);
        // A repeated check may fall into these 0.3 seconds, so checks are filtered out and what
        // remains must be the one mail request. The server's answer to a resend is the subject of
        // the next test.
        Assert.Equal(["POST /api/players/ sendemailverification"], game.Sent.Where(s => !s.EndsWith("checkemailvalidity", StringComparison.Ordinal)));
        Assert.False(game.Find("ResendButton").GetComponent<Button>()!.Interactable);

        game.Click("VerifyConfirmHereButton");
        game.RunUntil(() => game.TextOf("VerifyLinkStatus").StartsWith("Link opened", StringComparison.Ordinal), "the link was opened");
        Assert.Equal("Link opened: the address is confirmed.", game.TextOf("VerifyLinkStatus"));
        // Opening the link changes the server alone. The game learns of it with its next check,
        // about five seconds away at most, so 8 seconds leave some room.
        game.RunUntil(() => game.Player.valid == 1, "the check saw the confirmation", 8f);
        game.Settle();
        Assert.True(game.IsUp(AccountPanels.AccountName));
        Assert.Equal("Logged in as " + Email, game.TextOf("LoggedInAs"));
        Assert.Equal(1, game.Store.GetInt("valid"));
        // the record now answers by e-mail with the session the registration handed out
        Assert.Contains("GET /api/players/" + Email, game.Sent);
        Assert.False(game.Screen.IsOffline);
        Assert.Equal(200, RecordStatus(server, Email, Token(game)));

        game.Click("AccountDoneButton");
        Assert.False(game.IsUp(MenuButtons.Account));
        Assert.True(game.IsUp(MenuButtons.Logout));
        // The lock shows in the tank selection, so that scene is loaded after the log-in and given
        // one frame before its button is read.
        game.Engine.Scenes.LoadNow(SceneCatalog.TankSelect);
        game.Frame();
        Assert.True(game.Find("Tough").GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Takes one address through both mail limits, the minute between two mails and the three in an
    /// hour. Game time brings the button back, while the server's clock decides whether a mail is
    /// allowed, so the two are moved separately to matching points.
    /// </summary>
    [Fact]
    public void A_resend_the_server_refuses_says_when_to_try_again_and_its_button_comes_back_then()
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        game.Register(Email, Pass);
        // Gives the registration's own mail request time to reach the server before the clock
        // moves, so that mail marks second 0 of the counts below.
        game.Run(0.5f);
        // the registration mailed the link 15 s ago on the server's clock: a minute between mails
        server.Clock.Advance(TimeSpan.FromSeconds(15));
        game.Click("ResendButton");
        game.RunUntil(() => game.TextOf("VerifyLinkStatus").Length > 0, "the resend was answered");
        // 60 seconds less the 15 that have passed leave 45.
        Assert.Equal("Too soon for another mail: try again in 45 s.", game.TextOf("VerifyLinkStatus"));
        var resend = game.Find("ResendButton").GetComponent<Button>()!;
        Assert.False(resend.Interactable);
        // One second short of the 45, so the button must still be off; the 1.5 seconds run further
        // down take it past that mark.
        game.Run(44f);
        Assert.False(resend.Interactable);
        // Frames do not move this clock. 15 + 46 = 61 seconds after the first mail, the minute is
        // over and the server takes the next one.
        server.Clock.Advance(TimeSpan.FromSeconds(46));
        game.Run(1.5f);
        Assert.True(resend.Interactable);
        game.Click("ResendButton");
        game.RunUntil(() => game.TextOf("VerifyLinkStatus") == ResendLink.SentText, "the mail was sent again");
        Assert.False(resend.Interactable);

        // three mails an hour to one address (at 0 s, 61 s, and 181 s here, a visit later): the fourth's refusal says how
        // many minutes until the first leaves the hour, in the player's language
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        // A sent mail leaves the button off, and switching it on by hand spares the test another
        // visit to the scene.
        resend.Interactable = true;
        game.Click("ResendButton");
        // The files in the outbox are counted because the status line already holds the sent text
        // from the mail before and could not show that a new one went out.
        game.RunUntil(() => Directory.GetFiles(server.Outbox).Length == 3, "the third mail was sent", 5f);
        // Two minutes are more than the minute required between mails, so the refusal that follows
        // can only come from the hourly limit.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        var loc = game.Engine.Service<Localization>();
        loc.SelectedLocale = loc.AvailableLocales.Single(l => l.Code == "de");
        resend.Interactable = true;
        game.Click("ResendButton");
        game.RunUntil(() => game.TextOf("VerifyLinkStatus").StartsWith("Zu viele", StringComparison.Ordinal), "the fourth resend was refused");
        // 3600 s - 301 s = 54 min 59 s, said as whole minutes rounded up
        Assert.Equal("Zu viele Mails: versuch es in 55 Min. wieder.", game.TextOf("VerifyLinkStatus"));
    }

    [Theory]
    // a C1 control, DEL, a space and a sign no address holds: refused as typed, and the line says why
    [InlineData("RegisterEmail", 0x85, "A control character cannot be typed here")]
    [InlineData("RegisterEmail", 0x7f, "A control character cannot be typed here")]
    [InlineData("RegisterEmail", 0x20, "\" \" cannot be part of an e-mail address")]
    [InlineData("RegisterEmail", 0x2b, "\"+\" cannot be part of an e-mail address")]
    [InlineData("RegisterPassword", 0x9f, "A control character cannot be typed here")]
    [InlineData("LoginPassword", 0x80, "A control character cannot be typed here")]
    public void A_character_the_server_refuses_is_refused_in_the_field_with_a_line_that_says_so(string field, int refused, string line)
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        game.Click(MenuButtons.Account);
        // The panel opens on the registration form, so the log-in fields need their tab first.
        if (field.StartsWith("Login", StringComparison.Ordinal)) { game.Click("ShowLoginButton"); }
        var input = game.Find(field).GetComponent<InputField>()!;
        string info = field.StartsWith("Login", StringComparison.Ordinal) ? "LoginInfo" : "RegisterInfo";
        game.Click(field);
        Assert.True(input.IsFocused);
        // typed between letters that are taken: "ab", the refused one, "c"
        foreach (int cp in new[] { 'a', 'b', refused, 'c' })
        {
            // One code point per call with a frame in between, so the refused one arrives in the
            // middle of running typing and must not take its neighbours with it.
            input.Type([cp], 0);
            game.Frame();
        }
        Assert.Equal("abc", input.Value);
        // the line said it when it happened; the next taken letter gives the form's own line again
        Assert.NotEqual(line, game.TextOf(info));
        // Emptied so that the refused character is the last thing typed; no accepted letter
        // follows it that would replace the line before it is read.
        input.Value = "";
        input.Type([refused], 0);
        game.Frame();
        Assert.Equal("", input.Value);
        Assert.Equal(line, game.TextOf(info));
    }

    /// <summary>
    /// Compares the rule for single characters with the check of whole addresses: what the field
    /// lets through has to be able to form an address that the game and the server both accept.
    /// </summary>
    [Fact]
    public void Every_character_an_address_can_hold_is_taken_and_the_server_agrees()
    {
        // letters of any script, digits, the underscore, the dot, the hyphen and the at sign are taken in the field
        foreach (char c in "aZ9_.-@éßжЖ漢")
        {
            Assert.True(TestEmail.CanAppear(c), c.ToString());
        }
        // Held as integers because 0x1F600 does not fit into one char, and because 0x85 and the
        // zero-width space 0x200B could not be seen in a string.
        foreach (int cp in new[] { ' ', '+', '!', '"', '(', ',', ';', '<', '\\', 0x1F600, 0x85, 0x200B })
        {
            // The failure message gives the code point in hex, as some of these have no visible
            // form.
            Assert.False(TestEmail.CanAppear(cp), cp.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        }
        // an address of taken characters only can pass the server's own check
        Assert.True(Ironclash.Server.Services.Validation.IsEmail("jörg_é-1.ж@example.org"));
        // The same address is put to the game's check as well as the server's, so a difference
        // between the two over it would show.
        Assert.True(TestEmail.IsEmail("jörg_é-1.ж@example.org"));
    }

    [Fact]
    public void A_pending_registration_leaves_the_Tough_locked_until_its_link_is_opened()
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        game.Register(Email, Pass);
        game.Settle();
        // the server knows the address and handed out a session, but nobody opened the link yet
        Assert.Equal((Email, 0), (game.Player.email, game.Player.valid));
        Assert.NotEqual("", Token(game));
        // An address, a session and a registration date are all present, so valid at 0 is the one
        // thing left to keep the tank locked.
        Assert.NotEqual(0, game.Player.regdate);
        game.Engine.Scenes.LoadNow(SceneCatalog.TankSelect);
        game.Frame();
        var tough = game.Find("Tough");
        Assert.False(tough.GetComponent<Button>()!.Interactable);
        Assert.Equal("Register an account to unlock", tough.Transform.Find("Info")!.GameObject.GetComponent<Text>()!.Value);

        // Opened straight at the server and not through the panel's button, so the game is not
        // told and has to find out by its own check once the home is loaded again.
        Assert.Equal(200, server.OpenLink(server.LatestLink(Email, "/account/confirm")));
        game.Engine.Scenes.LoadNow(SceneCatalog.Home);
        game.RunUntil(() => game.Player.valid == 1, "the home's check saw the confirmation", 8f);
        game.Engine.Scenes.LoadNow(SceneCatalog.TankSelect);
        game.Frame();
        Assert.True(game.Find("Tough").GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// Covers a confirmation that arrives between two runs: the second start has only the stored
    /// address and token to go by and must keep both, with valid raised to 1.
    /// </summary>
    [Fact]
    public void A_link_opened_while_the_game_was_closed_keeps_the_account_on_the_next_start()
    {
        using var server = new WireServer();
        var game = new AccountRig(server);
        game.Register(Email, Pass);
        string token = Token(game);
        // Ended by hand before the link is opened, so no check of this run can notice the
        // confirmation.
        game.Dispose();

        // the player opens the mail on another device while the game is closed: the device is unlinked
        Assert.Equal(200, server.OpenLink(server.LatestLink(Email, "/account/confirm")));
        // The same data folder makes this the next start of the same game and not a new player.
        using var again = new AccountRig(server, game.DataDir);
        again.Settle();
        Assert.Equal((Email, 1), (again.Player.email, again.Player.valid));
        // The token has to equal the one from before the restart: the session is kept, not
        // replaced by a new one.
        Assert.Equal((Email, 1, token), (again.Store.GetString("email"), again.Store.GetInt("valid"), Token(again)));
        Assert.Equal(200, RecordStatus(server, Email, token));
        Assert.False(again.Screen.IsOffline);
        Assert.True(again.IsUp(MenuButtons.Logout));
    }

    [Fact]
    public void The_record_fetch_alone_keeps_a_confirmed_pending_account_and_erases_one_the_server_does_not_know()
    {
        using var server = new WireServer();
        // no verification panel here: only the fetch's 404 reaction decides
        using var first = new HomeRig(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord);
        first.Settle();
        var register = first.Engine.Service<GameServerApi>().RegisterAccount(Email, Pass);
        // Each round gives 0.02 seconds of game time and 2 ms of real time for the answer to come
        // in; 500 rounds bound the wait, and the status check after it fails if no answer came.
        for (int i = 0; i < 500 && !register.IsDone; i++) { first.Run(0.02f); Thread.Sleep(2); }
        Assert.Equal(200, register.StatusCode);
        // The API was called without the registration form, so the address and its pending state
        // are written here. The token is not: reading it back below shows that the API call stored
        // it.
        first.Store.SetString("email", Email);
        first.Store.SetInt("valid", 0);
        // The next rig reads the same data folder, so the values must be on disk before it starts.
        first.Store.Flush();
        string token = first.Store.GetString(DataBasePlayer.SessionTokenKey, "");
        Assert.NotEqual("", token);
        Assert.Equal(200, server.OpenLink(server.LatestLink(Email, "/account/confirm")));

        // This start finds valid at 0 in the store, so the 1 expected below has to come from the
        // fetch and what it asks the server.
        using var again = new HomeRig(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord, dataDir: first.DataDir);
        again.Settle();
        Assert.Equal((Email, 1, token), (again.Store.GetString("email"), again.Store.GetInt("valid"), again.Store.GetString(DataBasePlayer.SessionTokenKey, "")));
        Assert.Equal(200, RecordStatus(server, Email, token));
        Assert.False(again.Screen.IsOffline);

        // an address and token that the server never confirmed: the store is erased, then the device registers afresh
        using var ghost = new HomeRig(server.BaseUrl, server.Signing.Constant, server.Signing.CoinWord, store =>
        {
            store.SetString(UpgradeStat.DeviceIdKey, HomeRig.Device);
            store.SetString("email", "ghost@example.org");
            store.SetString(DataBasePlayer.SessionTokenKey, "not-a-session");
            store.SetString("selected-locale", "de");
        });
        ghost.Settle();
        Assert.Equal(("0", 0, ""), (ghost.Player.email, ghost.Player.valid, ghost.Player.token));
        // The language is a setting and not account data, so its loss shows that the whole store
        // was erased. A log-out, by contrast, keeps it.
        Assert.False(ghost.Store.HasKey("selected-locale"));
        Assert.False(ghost.Store.HasKey(DataBasePlayer.SessionTokenKey));
        Assert.Equal(HomeRig.Device, ghost.Store.GetString(UpgradeStat.DeviceIdKey));
    }

    /// <summary>
    /// Separates "the server does not know this account" from "the server gave no answer": only the
    /// first may cost the player stored data.
    /// </summary>
    [Fact]
    public void A_device_404_whose_address_check_gets_no_answer_erases_nothing()
    {
        // GET requests meet a 404, so the device's record looks gone, while posts meet a 503, so
        // the question about the address stays open.
        using var raw = new RawHttpServer(503) { StatusFor = r => r.Method == "GET" ? 404 : 503 };
        using var home = new HomeRig(raw.BaseAddress, "*", "bolts", store =>
        {
            store.SetString(UpgradeStat.DeviceIdKey, HomeRig.Device);
            store.SetString("email", Email);
            store.SetString(DataBasePlayer.SessionTokenKey, "pending-session");
            store.SetString("selected-locale", "de");
        });
        home.Settle();
        // Shows that the check really was sent. Without this, an untouched store could also mean
        // that the 404 had led to nothing at all.
        Assert.Contains(raw.Requests, r => r.Method == "POST" && r.BodyText.Contains("method=checkemailvalidity", StringComparison.Ordinal));
        Assert.Equal((Email, "pending-session", "de"), (home.Store.GetString("email"), home.Store.GetString(DataBasePlayer.SessionTokenKey), home.Store.GetString("selected-locale")));
        Assert.Equal(HomeRig.Device, home.Store.GetString(UpgradeStat.DeviceIdKey));
        Assert.Equal(Email, home.Player.email);
        Assert.True(home.Screen.IsOffline);
    }

    /// <summary>
    /// Both cases end the session on the server while the game still holds its token; from the next
    /// fetch on, the two must look the same to the player until the password is typed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_session_the_server_ended_signs_the_player_out_keeps_the_settings_and_offers_log_in(bool byReset)
    {
        using var server = new WireServer();
        using var game = LoggedIn(server);
        game.Store.SetString("selected-locale", "de");
        game.Store.SetInt("HumanBot", 0);
        game.Store.Flush();
        // Kept to compare after the new log-in, because the sign-out puts an anonymous player in
        // the account's place.
        int coins = game.Player.coins;
        string oldToken = Token(game);
        if (byReset)
        {
            // a reset from another computer ends every session once its link is opened
            Assert.Equal(200, Post(server, ("method", "resetpassword"), ("email", Email), ("deviceid", "devother01"), ("pass", NewPass)));
            // Asking for the reset only sends the mail; the new password takes effect and the
            // sessions end when this link is opened.
            Assert.Equal(200, server.OpenLink(server.LatestLink(Email, "/account/reset")));
        }
        else
        {
            // Long enough for the session to run out, which the 401 for the old token confirms
            // further down.
            server.Clock.Advance(TimeSpan.FromDays(181));
        }

        game.Sent.Clear();
        // Starts the record fetch by hand, so the game meets the ended session now.
        game.Screen.CallGetPlayer();
        game.RunUntil(() => game.IsUp(AccountPanels.LoginName), "the log-in form came up");
        // The address is filled in from the account that was signed out, which leaves the player
        // only the password to type.
        Assert.Equal(Email, game.Find("LoginEmail").GetComponent<InputField>()!.Value);
        Assert.Equal(AccountScreens.SignedOutText, game.TextOf("LoginInfo"));
        Assert.Equal(("0", 0, ""), (game.Player.email, game.Player.valid, game.Player.token));
        game.Settle();
        // the settings stay; the device registers again instead of meeting a 404 that would erase them
        Assert.Equal(("de", 0), (game.Store.GetString("selected-locale"), game.Store.GetInt("HumanBot", 9)));
        Assert.Contains("POST /api/players/ register", game.Sent);
        Assert.Equal(AccountRig.Device, game.Store.GetString(UpgradeStat.DeviceIdKey));
        // The fallbacks are the same "0" and 0 that mean no account, so a missing key and a reset
        // value both pass.
        Assert.Equal(("0", 0), (game.Store.GetString("email", "0"), game.Store.GetInt("valid", 0)));
        Assert.False(game.Screen.IsOffline);
        Assert.True(game.IsUp(MenuButtons.Account));
        Assert.Equal(401, RecordStatus(server, Email, oldToken));

        // After a reset the new password applies, whereas an expired session leaves the password
        // as it was.
        game.Type("LoginPassword", byReset ? NewPass : Pass);
        game.Click("LoginSubmit");
        game.RunUntil(() => game.Player.valid == 1, "logged in again");
        game.Settle();
        Assert.Equal(coins, game.Player.coins);
        Assert.Equal(200, RecordStatus(server, Email, Token(game)));
        Assert.Equal("de", game.Store.GetString("selected-locale"));
    }

    /// <summary>
    /// Log-out takes two presses and works on both sides: the store loses the account's keys but
    /// keeps the device's settings, and the server stops accepting the token. The next visit to the
    /// home then starts from an anonymous record.
    /// </summary>
    [Fact]
    public void Log_out_asks_again_ends_the_session_on_the_server_erases_the_accounts_data_keeps_the_settings_and_the_device_plays_anew()
    {
        using var server = new WireServer();
        using var game = LoggedIn(server);
        // Taken now, because the log-out removes it from the store and the server has to be asked
        // about it afterwards.
        string token = Token(game);
        // the device's own settings
        game.Store.SetString("selected-locale", "de");
        game.Store.SetInt(GameSettings.MusicVolumeKey, 30);
        game.Store.SetString("bind-1-up-key", "I");
        game.Store.SetString(GameSettings.WindowSizeKey, "1280x720");
        // The menu's button only opens the account panel; the log-out itself sits behind the
        // panel's own button.
        game.Click(MenuButtons.Logout);
        Assert.True(game.IsUp(AccountPanels.AccountName));
        game.Sent.Clear();
        // the first press asks; nothing is sent or erased
        game.Click("LogOutConfirmButton");
        Assert.True(game.IsUp(AccountPanels.RootName));
        Assert.Equal(1, game.Player.valid);
        Assert.Empty(game.Sent);
        // No Settle follows this press before the checks, so the panel must be closed and the
        // local data gone within the click's one frame.
        game.Click("LogOutConfirmButton");
        Assert.False(game.IsUp(AccountPanels.RootName));
        Assert.Equal(("0", 0), (game.Player.email, game.Player.valid));
        // the account's data is gone; the settings stay
        Assert.Equal(["bind-1-up-key", GameSettings.MusicVolumeKey, "selected-locale", GameSettings.WindowSizeKey], game.Store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("de", 30, "I", "1280x720"), (game.Store.GetString("selected-locale"), game.Store.GetInt(GameSettings.MusicVolumeKey), game.Store.GetString("bind-1-up-key"), game.Store.GetString(GameSettings.WindowSizeKey)));
        game.Settle();
        Assert.Equal("POST /api/players/ logout", game.Sent[0]);
        // The old token is refused, so the session has ended on the server too and was not merely
        // forgotten by the game.
        Assert.Equal(401, RecordStatus(server, Email, token));
        // this visit registered the device already; the next one registers it again: a fresh anonymous record
        game.Engine.Scenes.LoadNow(SceneCatalog.Home);
        game.Settle();
        Assert.Equal(AccountRig.Device, game.Store.GetString(UpgradeStat.DeviceIdKey));
        Assert.True(game.IsUp(MenuButtons.Account));
        Assert.Equal(0, game.Player.coins);
    }

    /// <summary>
    /// Goes from a wrong password through a reset for an unknown address and one for the real
    /// address to the log-in. It also follows what the forms keep between tabs: the address is
    /// carried over, the typed passwords are not.
    /// </summary>
    [Fact]
    public void A_forgotten_password_is_reset_through_its_link_and_the_new_one_logs_in()
    {
        using var server = new WireServer();
        // Leaves a confirmed account on the server and closes the game that made it.
        LoggedIn(server).Dispose();
        // Another device id and a new data folder, so no stored session or device record can take
        // the place of the password.
        using var game = new AccountRig(server, device: "devaccount2");
        game.Click(MenuButtons.Account);
        game.Click("ShowLoginButton");
        game.Type("LoginEmail", Email);
        game.Type("LoginPassword", "wrong-password");
        game.Click("LoginSubmit");
        game.RunUntil(() => game.TextOf("LoginInfo").StartsWith("Error: ", StringComparison.Ordinal), "the refusal was shown");
        Assert.Equal(0, game.Player.valid);

        game.Click("ShowResetButton");
        game.Type("ResetEmail", "nobody@example.org");
        game.Type("ResetPassword", NewPass);
        game.Click("ResetSubmit");
        game.RunUntil(() => game.TextOf("ResetInfo") == ResetPassword.NotFound, "an unknown account was refused");
        // The tools for opening the mailed link stay hidden, since no mail was sent for the
        // unknown address.
        Assert.False(game.IsUp("ResetMail"));
        // the send button stays off for ten seconds after a send
        Assert.False(game.Find("ResetSubmit").GetComponent<Button>()!.Interactable);
        // Just over the ten seconds, so the button has to be on again for the second try.
        game.Run(10.2f);
        Assert.True(game.Find("ResetSubmit").GetComponent<Button>()!.Interactable);

        game.Type("ResetEmail", Email);
        game.Click("ResetSubmit");
        game.RunUntil(() => game.TextOf("ResetInfo") == ResetPassword.Sent, "the reset link was mailed");
        Assert.True(game.IsUp("ResetMail"));
        game.Click("ResetConfirmHereButton");
        game.RunUntil(() => game.TextOf("ResetLinkStatus").Length > 0, "the link was opened");
        Assert.Equal("Link opened: the new password is active. Log in with it.", game.TextOf("ResetLinkStatus"));

        // the log-in tab comes up cleared of the wrong password typed before, with the reset's address, saying what to do
        var resetPass = game.Find("ResetPassword").GetComponent<InputField>()!;
        game.Click("ShowLoginButton");
        string Typed(string field) => game.Find(field).GetComponent<InputField>()!.Value;
        Assert.Equal((Email, ""), (Typed("LoginEmail"), Typed("LoginPassword")));
        Assert.Equal(AccountScreens.AfterResetText, game.TextOf("LoginInfo"));
        // The address is filled in but the password is empty, so the button must stay off until
        // one is typed.
        Assert.False(game.Find("LoginSubmit").GetComponent<Button>()!.Interactable);
        // the new password typed into the reset form is not kept there
        Assert.Equal("", resetPass.Value);
        game.Type("LoginPassword", NewPass);
        game.Run(10.2f);
        game.Click("LoginSubmit");
        game.RunUntil(() => game.Player.valid == 1, "logged in with the new password");
        game.Settle();
        Assert.Equal((Email, 1), (game.Store.GetString("email"), game.Store.GetInt("valid")));
        Assert.True(game.IsUp(MenuButtons.Logout));
        Assert.Equal(200, RecordStatus(server, Email, Token(game)));
    }

    /// <summary>
    /// A player who mistyped an address must not be stuck on the forced verification panel.
    /// Dropping the address clears the account's keys and token, keeps the settings and leaves the
    /// game ready to register another.
    /// </summary>
    [Fact]
    public void Another_address_forgets_the_pending_one_and_brings_back_the_registration_form()
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        // Set before the registration, so that its survival below shows that only account data was
        // dropped.
        game.Store.SetString("selected-locale", "de");
        game.Register(Email, Pass);
        game.Click("UseAnotherAddressButton");
        game.Run(0.5f);
        Assert.True(game.IsUp(AccountPanels.RegisterName));
        Assert.False(game.IsUp(AccountPanels.VerifyName));
        Assert.Equal(("0", 0, ""), (game.Player.email, game.Player.valid, game.Player.token));
        Assert.False(game.Store.HasKey(DataBasePlayer.SessionTokenKey));
        Assert.Equal("de", game.Store.GetString("selected-locale"));
        // Register begins by pressing the home's account button, so this also shows that the
        // button is there and pressable after the first address was dropped.
        game.Register("second@example.org", Pass);
        Assert.Equal("second@example.org", game.Store.GetString("email"));
    }

    [Fact]
    public void Only_links_of_this_runs_own_server_are_opened_by_the_game()
    {
        using var server = new WireServer();
        using var game = new AccountRig(server);
        game.Register(Email, Pass);
        // a mail of an earlier run names the port that server had
        string link = server.LatestLink(Email, "/account/confirm");
        // Only the port differs from the real link. Port 1 is used unless the server itself has
        // it, in which case 2 is, so the two never match.
        var earlier = new UriBuilder(link) { Port = new Uri(link).Port == 1 ? 2 : 1 }.Uri.AbsoluteUri;
        // The high timestamp puts this name behind the real mail's in name order; the old-link
        // text expected below shows that this is the mail the game picked.
        File.WriteAllText(Path.Combine(server.Outbox, "99991231T235959999-earlier.eml"),
            $"From: game@ironclash.invalid\r\nTo: {Email}\r\nSubject: Confirm\r\n\r\nOpen this link:\r\n{earlier}\r\n");
        game.Sent.Clear();
        game.Click("VerifyConfirmHereButton");
        Assert.Equal(MailLinks.OldLink, game.TextOf("VerifyLinkStatus"));
        // Leaves time for a wrongly sent request to appear in the list before its absence is
        // checked.
        game.Run(0.5f);
        Assert.DoesNotContain(game.Sent, s => s.StartsWith("GET /account/", StringComparison.Ordinal));
        Assert.Equal(0, game.Player.valid);
    }
}
