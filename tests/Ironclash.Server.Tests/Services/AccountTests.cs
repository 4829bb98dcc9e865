/*
 * Follows an e-mail account through its life: registration, confirmation by mail, log-in, lock,
 * password reset and expiry. Requests go through AccountSteps or straight through the GameClient,
 * and links are read from the mail files in the outbox. Log-in and register report their result in
 * a JSON message, so those tests look at "Success" and the token, while other calls are judged by
 * status. Server and clock are shared by the tests, and time only moves forward, so each test
 * makes its own address and measures from its own first request.
 */
using System.Net;
using System.Text.Json;

namespace Ironclash.Server.Tests.Services;

public sealed class AccountTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Read from the fixture on each use and not stored, like Steps below, so both follow the
    /// fixture's current client.
    /// </summary>
    private GameClient Client => server.Client;
    private AccountSteps Steps => new(server, server.Client);

    private static string NewEmail() => AccountSteps.NewEmail();

    private Task<JsonElement> AccountRequestAsync(string method, string email, string deviceId, string password) =>
        Steps.RequestAsync(method, email, deviceId, password);

    private async Task<HttpStatusCode> CheckValidityAsync(string email, int valid = 0) =>
        (await Client.PostAsync("/api/players/", [("method", "checkemailvalidity"), ("email", email), ("valid", valid.ToString()),
            ("secret", GameClient.Sha1Hex(email + valid))])).Status;

    private string[] MailsTo(string email) => Steps.MailsTo(email);

    private static string LinkIn(string emlFile, string kind) => AccountSteps.LinkIn(emlFile, kind);

    private Task<(Player Account, string Password)> ConfirmedAccountAsync() => Steps.ConfirmedAccountAsync();

    [Fact]
    public async Task An_account_with_a_valid_session_still_needs_the_signature()
    {
        var (account, _) = await ConfirmedAccountAsync();
        // Kept as raw text so that any effect of the two refused requests would show.
        var before = (await Client.RecordAsync(account)).GetRawText();
        (string, string)[] Language(string secret) => [("method", "language"), ("language", "de"), (account.Field, account.Value), ("secret", secret)];

        // a device's signature (valid mark 0) and a plain wrong one are both refused
        string asDevice = GameClient.Sha1Hex(account.Value + ServerFixture.Constant + "0" + "de");
        // The session token is sent with both secrets, so a valid session must not stand in for
        // the signature.
        foreach (var secret in new[] { asDevice, "0123456789abcdef0123456789abcdef01234567" })
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await Client.PostAsync("/api/players/", Language(secret), account.Token)).Status);
        }
        Assert.Equal(before, (await Client.RecordAsync(account)).GetRawText());
        // Same fields and token with the account's own signature, which proves that the secret
        // alone caused the refusals above.
        Assert.Equal(HttpStatusCode.OK, (await Client.PostAsync("/api/players/", Language(Client.SubjectSecret(account, "de")), account.Token)).Status);
    }

    [Fact]
    public async Task Registration_is_confirmed_by_the_mailed_link_and_its_token_then_works()
    {
        var email = NewEmail();
        var device = await Client.RegisterDeviceAsync();
        // Earned before the address is registered, to follow the anonymous progress into the
        // account.
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(device, 3, "hourly"));

        var reply = await AccountRequestAsync("register", email, device.Value, "password123");
        Assert.Equal("Success", reply.GetProperty("message").GetString());
        // The token is handed out at once but opens nothing until the link is used; the same
        // string is tried before and after.
        var token = reply.GetProperty("token").GetString()!;
        var account = Player.Account(email, token);

        // Not yet confirmed: no verification, and the token is not usable yet.
        Assert.Equal(HttpStatusCode.Conflict, await CheckValidityAsync(email));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.GetAsync("/api/players/" + email, token)).Status);
        // Single also checks that one registration sends one mail.
        var mail = MailsTo(email).Single();
        Assert.DoesNotContain("password123", File.ReadAllText(mail));

        var link = LinkIn(mail, "confirm");
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync(link)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Client.GetAsync(link)).Status); // single use
        // The same check answered Conflict before the link was opened.
        Assert.Equal(HttpStatusCode.OK, await CheckValidityAsync(email));

        // The account is the device's record: the coins earned anonymously are there.
        Assert.Equal(3, await Client.CoinsAsync(account));
        // The upgrade costs the 3 coins from the hourly quest, so the balance goes from 3 to 0.
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(account, "speed"));
        Assert.Equal(0, await Client.CoinsAsync(account));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.GetAsync("/api/players/" + email)).Status);
        // The copy differs only in its missing token, so the 401 comes from the lack of a session.
        Assert.Equal(HttpStatusCode.Unauthorized, await Client.UpgradeStatAsync(account with { Token = null }, "speed"));

        // This device id was not registered, so a log-in depends on address and password and not
        // on the device.
        var login = await AccountRequestAsync("login", email, "other-device", "password123");
        Assert.Equal("Success", login.GetProperty("message").GetString());
        var second = Player.Account(email, login.GetProperty("token").GetString());
        // Speed starts at 1 and was raised once through the first session; reading 2 here shows
        // that both sessions open the same record.
        Assert.Equal(2, (await Client.RecordAsync(second)).GetProperty("speed").GetInt32());
    }

    [Fact]
    public async Task Confirmed_account_is_reached_only_by_its_session_and_the_device_starts_afresh()
    {
        var email = NewEmail();
        var device = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(device, 3, "hourly"));
        // The token is taken before the confirmation and reused after it, since opening the link
        // returns no new one to the test.
        var token = (await AccountRequestAsync("register", email, device.Value, "password123")).GetProperty("token").GetString();
        var account = Player.Account(email, token);

        // Until the link is opened the device still names the record, also after a second "register" of the same id.
        Assert.Equal(HttpStatusCode.OK, await Client.Players(("method", "register"), ("deviceid", device.Value), ("ifa", "other")));
        Assert.Equal(3, await Client.CoinsAsync(device));

        // This is the turning point: from here the record belongs to the address, and the device
        // id no longer leads to it.
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync(LinkIn(MailsTo(email).Single(), "confirm"))).Status);

        // The device id alone now names nobody: the record, the parts and every signed call are refused like an unknown device.
        Assert.Equal(HttpStatusCode.NotFound, (await Client.GetAsync("/api/players/" + device.Value)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Client.GetAsync("/api/upgrades/" + device.Value)).Status);
        // The signed calls are signed correctly for the device, so they report a missing player
        // and not a bad secret.
        Assert.Equal(HttpStatusCode.NotFound, await Client.UpgradeStatAsync(device, "speed"));
        Assert.Equal(HttpStatusCode.NotFound, await Client.BuyCoinsAsync(device, 4));
        Assert.Equal(HttpStatusCode.NotFound, await Client.SetUpgradeAsync(device, "tracks"));

        // The e-mail path with the session reaches the account and its anonymous progress.
        Assert.Equal(3, await Client.CoinsAsync(account));
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(account, "speed"));
        // After the speed upgrade has used up the 3 coins, the daily quest brings the account to
        // 11, a balance the new device record cannot reach by its own hourly quest.
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(account, 11, "daily"));

        // Logged out, the client registers its device again and gets a new empty anonymous record.
        Assert.Equal(HttpStatusCode.OK, await Client.Players(("method", "register"), ("deviceid", device.Value), ("ifa", "none")));
        var fresh = await Client.RecordAsync(device);
        // No coins and speed 1, the starting values, so nothing was copied back from the account.
        Assert.Equal((0, 1), (fresh.GetProperty("coins").GetInt32(), fresh.GetProperty("speed").GetInt32()));
        // The hourly reward was already claimed by the old record. It is open again because the
        // waiting time belongs to the record, not to the device id.
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(device, 3, "hourly"));
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(device, "speed"));
        Assert.Equal(0, await Client.CoinsAsync(device));

        var kept = await Client.RecordAsync(account);
        // 3 - 3 + 11 = 11 coins and speed 1 + 1 = 2: the device's own quest and upgrade left the
        // account alone.
        Assert.Equal((11, 2), (kept.GetProperty("coins").GetInt32(), kept.GetProperty("speed").GetInt32()));

        // Log-in from the same device still opens the account, and does not link the device back to it.
        var login = await AccountRequestAsync("login", email, device.Value, "password123");
        Assert.Equal(11, await Client.CoinsAsync(Player.Account(email, login.GetProperty("token").GetString())));
        // Had the log-in linked the device to the account again, this would read 11.
        Assert.Equal(0, await Client.CoinsAsync(device));
    }

    [Fact]
    public async Task Tokens_of_one_account_do_not_open_another()
    {
        var (first, _) = await ConfirmedAccountAsync();
        // Both accounts are confirmed and both sessions valid, so only the pairing of token and
        // address is wrong.
        var (second, _) = await ConfirmedAccountAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.GetAsync("/api/players/" + second.Value, first.Token)).Status);
        // The copy keeps the second account's address and signs for it, but carries the first
        // one's token.
        Assert.Equal(HttpStatusCode.Unauthorized, await Client.QuestCoinsAsync(second with { Token = first.Token }, 3, "hourly"));
    }

    [Theory]
    [InlineData("short", "The password needs")]
    [InlineData("password123", "Success")]
    public async Task Registration_answers_with_a_message(string password, string expectedStart)
    {
        var device = await Client.RegisterDeviceAsync();
        var reply = await AccountRequestAsync("register", NewEmail(), device.Value, password);
        // Only the start is compared, which leaves the rest of the refusal text free to change.
        Assert.StartsWith(expectedStart, reply.GetProperty("message").GetString());
        // A token must be present exactly when the message is "Success"; the game could otherwise
        // take a refusal for a log-in.
        Assert.Equal(expectedStart == "Success", reply.TryGetProperty("token", out _));
    }

    [Fact]
    public async Task Confirmed_address_cannot_be_registered_again()
    {
        var (account, _) = await ConfirmedAccountAsync();
        // A new device and a new password, so the refusal can only come from the address being
        // taken.
        var device = await Client.RegisterDeviceAsync();
        var reply = await AccountRequestAsync("register", account.Value, device.Value, "another password");
        Assert.NotEqual("Success", reply.GetProperty("message").GetString());
        Assert.False(reply.TryGetProperty("token", out _));
    }

    [Fact]
    public async Task Login_before_confirmation_is_refused()
    {
        var email = NewEmail();
        var device = await Client.RegisterDeviceAsync();
        await AccountRequestAsync("register", email, device.Value, "password123");
        // Device and password are the ones just registered; the open confirmation is all that
        // stands in the way.
        var login = await AccountRequestAsync("login", email, device.Value, "password123");
        Assert.NotEqual("Success", login.GetProperty("message").GetString());
        Assert.False(login.TryGetProperty("token", out _));
    }

    [Fact]
    public async Task Repeated_wrong_passwords_lock_the_account_for_a_while()
    {
        var (account, password) = await ConfirmedAccountAsync();
        // Five failures reach the limit. The loop also checks that none of them is answered as a
        // success.
        for (var i = 0; i < 5; i++)
            Assert.NotEqual("Success", (await AccountRequestAsync("login", account.Value, "d1", "wrong password")).GetProperty("message").GetString());

        // Locked: even the right password is refused, without a token.
        var locked = await AccountRequestAsync("login", account.Value, "d1", password);
        Assert.NotEqual("Success", locked.GetProperty("message").GetString());
        Assert.False(locked.TryGetProperty("token", out _));

        // The clock moves by exactly 15 minutes, so the lock must be over at that moment and not
        // only after it.
        server.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal("Success", (await AccountRequestAsync("login", account.Value, "d1", password)).GetProperty("message").GetString());
    }

    [Fact]
    public async Task Password_reset_takes_effect_only_when_its_link_is_opened()
    {
        var (account, password) = await ConfirmedAccountAsync();
        // An address without an account gets 403 and no mail is expected. The request is otherwise
        // the same as the next one.
        Assert.Equal(HttpStatusCode.Forbidden, (await Client.PostAsync("/api/players/",
            [("method", "resetpassword"), ("email", NewEmail()), ("deviceid", "d1"), ("pass", "Zebra-42-Quartz")])).Status);
        Assert.Equal(HttpStatusCode.OK, (await Client.PostAsync("/api/players/",
            [("method", "resetpassword"), ("email", account.Value), ("deviceid", "d1"), ("pass", "Zebra-42-Quartz")])).Status);

        // The request alone must change nothing, or anyone who knows the address could shut its
        // owner out.
        Assert.Equal("Success", (await AccountRequestAsync("login", account.Value, "d1", password)).GetProperty("message").GetString());
        Assert.NotEqual("Success", (await AccountRequestAsync("login", account.Value, "d1", "Zebra-42-Quartz")).GetProperty("message").GetString());

        // The outbox now holds two mails for the address, the confirmation and the reset, so the
        // right one is found by the path in its link.
        var resetMail = MailsTo(account.Value).Single(f => File.ReadAllText(f).Contains("/account/reset"));
        Assert.DoesNotContain("Zebra-42-Quartz", File.ReadAllText(resetMail));
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync(LinkIn(resetMail, "reset"))).Status);

        Assert.NotEqual("Success", (await AccountRequestAsync("login", account.Value, "d1", password)).GetProperty("message").GetString());
        Assert.Equal("Success", (await AccountRequestAsync("login", account.Value, "d1", "Zebra-42-Quartz")).GetProperty("message").GetString());
        // Sessions from before the reset are ended.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Client.GetAsync("/api/players/" + account.Value, account.Token)).Status);
    }

    /// <summary>
    /// In minutes the cases are 1439 and 1441, one on either side of the 1440 that make 24 hours;
    /// the exact boundary is left open.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, HttpStatusCode.OK)]
    [InlineData(24 * 60 + 1, HttpStatusCode.NotFound)]
    public async Task A_confirmation_link_lives_24_hours(int minutes, HttpStatusCode status)
    {
        var email = NewEmail();
        var device = await Client.RegisterDeviceAsync();
        await AccountRequestAsync("register", email, device.Value, "password123");
        server.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(status, (await Client.GetAsync(LinkIn(MailsTo(email).Single(), "confirm"))).Status);
    }

    [Theory]
    [InlineData(23 * 60 + 59, HttpStatusCode.OK)]
    [InlineData(24 * 60 + 1, HttpStatusCode.NotFound)]
    public async Task A_password_reset_link_lives_24_hours(int minutes, HttpStatusCode status)
    {
        // The account is confirmed before the clock moves, so only the reset link grows old in
        // this test.
        var (account, _) = await ConfirmedAccountAsync();
        Assert.Equal(HttpStatusCode.OK, (await Client.PostAsync("/api/players/",
            [("method", "resetpassword"), ("email", account.Value), ("deviceid", "d1"), ("pass", "Zebra-42-Quartz")])).Status);
        var resetMail = MailsTo(account.Value).Single(f => File.ReadAllText(f).Contains("/account/reset"));
        server.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(status, (await Client.GetAsync(LinkIn(resetMail, "reset"))).Status);
    }

    [Fact]
    public async Task Links_expire()
    {
        var email = NewEmail();
        var device = await Client.RegisterDeviceAsync();
        await AccountRequestAsync("register", email, device.Value, "password123");
        // One hour more than a confirmation link lives.
        server.Clock.Advance(TimeSpan.FromHours(25));
        Assert.Equal(HttpStatusCode.NotFound, (await Client.GetAsync(LinkIn(MailsTo(email).Single(), "confirm"))).Status);
        // The registration expired with its link: the address is unknown again, and no mail can revive it.
        Assert.Equal(HttpStatusCode.NotFound, await CheckValidityAsync(email));
        Assert.Equal(HttpStatusCode.NotFound, (await Client.PostAsync("/api/players/", [("method", "sendemailverification"), ("email", email)])).Status);
        // The password is right, but the registration it belonged to has expired.
        Assert.NotEqual("Success", (await AccountRequestAsync("login", email, device.Value, "password123")).GetProperty("message").GetString());
    }

    [Fact]
    public async Task Verification_mail_is_resent_at_most_once_a_minute_and_three_times_an_hour_and_a_refusal_says_when()
    {
        var email = NewEmail();
        var device = await Client.RegisterDeviceAsync();
        await AccountRequestAsync("register", email, device.Value, "password123");
        // Sends the request by hand because the test needs the Retry-After header besides the
        // status. Delta is null when the header is missing, which is what a successful resend must
        // show.
        async Task<(HttpStatusCode Status, TimeSpan? RetryAfter)> Resend()
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/players/")
            {
                Content = new FormUrlEncodedContent([new("method", "sendemailverification"), new("email", email)]),
            };
            using var response = await Client.Http.SendAsync(request);
            return (response.StatusCode, response.Headers.RetryAfter?.Delta);
        }

        // the registration's mail went 20 s ago: 40 s more
        server.Clock.Advance(TimeSpan.FromSeconds(20));
        // 60 - 20 = 40 seconds. The registration's own mail counts for the limit, though nobody
        // asked for a resend yet.
        Assert.Equal((HttpStatusCode.TooManyRequests, TimeSpan.FromSeconds(40)), await Resend());
        // Brings the time to exactly 60 seconds after the first mail, when the next one must be
        // allowed.
        server.Clock.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal((HttpStatusCode.OK, (TimeSpan?)null), await Resend());
        // The registration and one resend; the refused request in between sent nothing.
        Assert.Equal(2, MailsTo(email).Length);
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(HttpStatusCode.OK, (await Resend()).Status);
        // three mails to the address in the hour (at 0, 1 and 6 min): the next is taken when the first leaves the hour
        server.Clock.Advance(TimeSpan.FromMinutes(10));
        // It is minute 16 now, and the first mail leaves the hour at minute 60, so 60 - 16 = 44
        // minutes remain.
        Assert.Equal((HttpStatusCode.TooManyRequests, TimeSpan.FromMinutes(44)), await Resend());
        // One second before the hour is full. The refusal must name that second and must not have
        // restarted the wait.
        server.Clock.Advance(TimeSpan.FromMinutes(44) - TimeSpan.FromSeconds(1));
        Assert.Equal((HttpStatusCode.TooManyRequests, TimeSpan.FromSeconds(1)), await Resend());
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await Resend()).Status);
        // Mails at 0, 1, 6 and 60 minutes; the three refusals added none.
        Assert.Equal(4, MailsTo(email).Length);
        Assert.Equal(HttpStatusCode.NotFound, (await Client.PostAsync("/api/players/", [("method", "sendemailverification"), ("email", NewEmail())])).Status);
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef01234567")]
    [InlineData("")]
    public async Task Verification_check_with_a_bad_signature_is_forbidden(string secret)
    {
        // The account is confirmed, so with the right secret the same request would answer OK.
        var (account, _) = await ConfirmedAccountAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await Client.PostAsync("/api/players/",
            [("method", "checkemailvalidity"), ("email", account.Value), ("valid", "0"), ("secret", secret)])).Status);
    }

    [Fact]
    public async Task Passwords_and_tokens_are_not_stored_in_clear()
    {
        var (account, password) = await ConfirmedAccountAsync();
        // SQLite in write-ahead mode keeps recent changes in a "-wal" file until they are moved
        // into the database. Scanning the main file alone could miss the rows just written; the
        // extra file is skipped if it does not exist.
        var file = File.ReadAllBytes(server.DatabasePath).Concat(File.Exists(server.DatabasePath + "-wal") ? File.ReadAllBytes(server.DatabasePath + "-wal") : []).ToArray();
        // Latin-1 turns every byte into one character, so binary data cannot break the decoding
        // and ASCII text stays searchable.
        var text = System.Text.Encoding.Latin1.GetString(file);
        Assert.Contains(account.Value, text); // the scan does see stored text
        Assert.DoesNotContain(password, text);
        Assert.DoesNotContain(account.Token!, text);
    }
}
