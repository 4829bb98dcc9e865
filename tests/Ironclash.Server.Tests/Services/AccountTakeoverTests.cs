/*
 * Plays an address's owner against a stranger through register, resend and reset requests, and
 * checks whose link and password win. AccountSteps sends the requests and finds the mails; the
 * owner uses the fixture's client, and the stranger one bound to another loopback address, so the
 * server sees two callers. Each test uses a new address and its own stranger, because server,
 * clock and outbox are shared. Advancing the clock moves time for the tests that run later as
 * well.
 */
using System.Net;

namespace Ironclash.Server.Tests.Services;

/// <summary>
/// What a stranger can do to someone else's address without its mailbox: each case has the owner on one device and
/// address, the stranger on another, one mailbox (the outbox) both can see arriving at.
/// </summary>
public sealed class AccountTakeoverTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string PendingElsewhere = "This e-mail waits for the confirmation of a registration made on another device";

    /// <summary>
    /// Builds a new helper on each use around the fixture's client, so nothing may be kept in it
    /// between calls.
    /// </summary>
    private AccountSteps Owner => new(server, server.Client);

    /// <summary>
    /// Needs neither device, password nor signature: anyone who knows an address can ask for this
    /// mail, which is why the limits on it matter.
    /// </summary>
    private static Task<HttpStatusCode> ResendAsync(AccountSteps steps, string email) =>
        steps.Client.Players(("method", "sendemailverification"), ("email", email));

    private static Task<HttpStatusCode> ResetAsync(AccountSteps steps, string email, string password) =>
        steps.Client.Players(("method", "resetpassword"), ("email", email), ("deviceid", "d1"), ("pass", password));

    [Fact]
    public async Task Another_devices_register_neither_kills_the_pending_link_nor_mails_a_look_alike_with_its_password()
    {
        var email = AccountSteps.NewEmail();
        var ownerDevice = await Owner.Client.RegisterDeviceAsync();
        var reply = await Owner.RequestAsync("register", email, ownerDevice.Value, "owner's pass");
        // Taken before the stranger acts, so the test later opens the link of the first mail;
        // Single also checks that registering sent just one.
        var ownersLink = AccountSteps.LinkIn(Owner.MailsTo(email).Single(), "confirm");

        // The last number differs in each test of the class, so mails counted against one stranger
        // do not use up the allowance of another.
        var stranger = new AccountSteps(server, AccountSteps.FromAddress(server, "127.0.0.21"));
        // This client is made for the test and not owned by the fixture, so the test disposes it.
        using var _ = stranger.Client.Http;
        var strangerDevice = await stranger.Client.RegisterDeviceAsync();
        // Two attempts, because the first refusal must not change the pending registration in a
        // way that lets the second one in.
        for (var i = 0; i < 2; i++)
            Assert.Equal(PendingElsewhere, (await stranger.RequestAsync("register", email, strangerDevice.Value, "stranger's pass")).GetProperty("message").GetString());

        // No second mail reached the mailbox, and the owner's link still confirms the owner's password.
        Assert.Single(Owner.MailsTo(email));
        Assert.Equal(HttpStatusCode.OK, (await Owner.Client.GetAsync(ownersLink)).Status);
        Assert.Equal("Success", await Owner.LoginMessageAsync(email, "owner's pass"));
        Assert.NotEqual("Success", await Owner.LoginMessageAsync(email, "stranger's pass"));
        // The token from the owner's first reply works after the confirmation, so the stranger's
        // attempts did not replace the session either.
        Assert.Equal(0, await Owner.Client.CoinsAsync(Player.Account(email, reply.GetProperty("token").GetString())));
    }

    [Fact]
    public async Task A_strangers_mails_to_an_address_leave_the_owners_resend_and_register_working()
    {
        var email = AccountSteps.NewEmail();
        var ownerDevice = await Owner.Client.RegisterDeviceAsync();
        await Owner.RequestAsync("register", email, ownerDevice.Value, "owner's pass");

        var stranger = new AccountSteps(server, AccountSteps.FromAddress(server, "127.0.0.22"));
        using var _ = stranger.Client.Http;
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            // Two minutes pass the limit of one mail a minute, so only the hourly limit can
            // refuse. The requests fall at 2, 4, 6, 8 and 10 minutes.
            server.Clock.Advance(TimeSpan.FromMinutes(2));
            answers.Add(await ResendAsync(stranger, email));
        }
        // The stranger gets the address's three mails of the hour and is refused after them.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);

        // Within the same hour the owner's own resend and register still mail the owner a working link.
        var resent = await Owner.NewMailToAsync(email, async () => Assert.Equal(HttpStatusCode.OK, await ResendAsync(Owner, email)));
        // The clock has not moved since the resend, so a registration repeated from the owner's
        // device is mailed without waiting out the minute. It also replaces the password: "owner's
        // pass2" is the one that works in the end.
        var registered = await Owner.NewMailToAsync(email, async () =>
            Assert.Equal("Success", (await Owner.RequestAsync("register", email, ownerDevice.Value, "owner's pass2")).GetProperty("message").GetString()));
        Assert.NotEqual(AccountSteps.LinkIn(resent, "confirm"), AccountSteps.LinkIn(registered, "confirm"));
        Assert.Equal(HttpStatusCode.OK, (await Owner.Client.GetAsync(AccountSteps.LinkIn(registered, "confirm"))).Status);
        Assert.Equal("Success", await Owner.LoginMessageAsync(email, "owner's pass2"));
    }

    [Fact]
    public async Task A_strangers_reset_leaves_the_owners_reset_link_valid_and_the_owners_password_wins()
    {
        var (account, _) = await Owner.ConfirmedAccountAsync("first password");
        // NewMailToAsync runs the action and returns the mail it caused, which keeps this reset
        // apart from the confirmation mail and the stranger's reset.
        var ownersMail = await Owner.NewMailToAsync(account.Value, async () =>
            Assert.Equal(HttpStatusCode.OK, await ResetAsync(Owner, account.Value, "owner's new password")));

        var stranger = new AccountSteps(server, AccountSteps.FromAddress(server, "127.0.0.23"));
        using var _ = stranger.Client.Http;
        var strangersMail = await stranger.NewMailToAsync(account.Value, async () =>
            Assert.Equal(HttpStatusCode.OK, await ResetAsync(stranger, account.Value, "stranger's password")));

        // The stranger's request is the later one, so this fails if a new reset cancels the links
        // sent before it.
        Assert.Equal(HttpStatusCode.OK, (await Owner.Client.GetAsync(AccountSteps.LinkIn(ownersMail, "reset"))).Status);
        Assert.Equal("Success", await Owner.LoginMessageAsync(account.Value, "owner's new password"));
        // Using one link ends the others: the stranger's, still in the mailbox, sets nothing now.
        Assert.Equal(HttpStatusCode.NotFound, (await Owner.Client.GetAsync(AccountSteps.LinkIn(strangersMail, "reset"))).Status);
        Assert.NotEqual("Success", await Owner.LoginMessageAsync(account.Value, "stranger's password"));
    }

    [Fact]
    public async Task An_address_a_stranger_registered_first_is_taken_by_its_owner_through_a_reset_link()
    {
        var email = AccountSteps.NewEmail();
        var stranger = new AccountSteps(server, AccountSteps.FromAddress(server, "127.0.0.24"));
        using var _ = stranger.Client.Http;
        var strangerDevice = await stranger.Client.RegisterDeviceAsync();
        // Earned before registering, so that the end of the test can tell the device's progress
        // from the account's.
        Assert.Equal(HttpStatusCode.OK, await stranger.Client.QuestCoinsAsync(strangerDevice, 3, "hourly"));
        var strangersReply = await stranger.RequestAsync("register", email, strangerDevice.Value, "stranger's pass");

        var ownerDevice = await Owner.Client.RegisterDeviceAsync();
        // The owner's register is refused since the address is pending on the stranger's device. A
        // reset still works, because its link goes to the mailbox that only the owner can read.
        Assert.Equal(PendingElsewhere, (await Owner.RequestAsync("register", email, ownerDevice.Value, "owner's pass")).GetProperty("message").GetString());
        var reset = await Owner.NewMailToAsync(email, async () => Assert.Equal(HttpStatusCode.OK, await ResetAsync(Owner, email, "owner's pass")));
        // Opening the reset link does two things here: it sets the owner's password and confirms
        // an address that was still pending.
        Assert.Equal(HttpStatusCode.OK, (await Owner.Client.GetAsync(AccountSteps.LinkIn(reset, "reset"))).Status);

        Assert.Equal("Success", await Owner.LoginMessageAsync(email, "owner's pass"));
        Assert.NotEqual("Success", await Owner.LoginMessageAsync(email, "stranger's pass"));
        // The stranger's confirmation link and the session its register returned are dead.
        Assert.Equal(HttpStatusCode.NotFound, (await Owner.Client.GetAsync(AccountSteps.LinkIn(stranger.MailsTo(email).First(), "confirm"))).Status);
        var strangersSession = strangersReply.GetProperty("token").GetString();
        // The address is escaped for the path, "@" becoming "%40". The answer is 401 although the
        // address now belongs to a confirmed account, so the old token is refused and not the
        // address.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Owner.Client.GetAsync("/api/players/" + Uri.EscapeDataString(email), strangersSession)).Status);
        // The stranger keeps the device's own progress; the owner's account starts without it.
        Assert.Equal(3, await stranger.Client.CoinsAsync(strangerDevice));
    }

    [Fact]
    public async Task An_expired_registration_can_be_made_again_from_another_device()
    {
        var email = AccountSteps.NewEmail();
        var first = await Owner.Client.RegisterDeviceAsync();
        await Owner.RequestAsync("register", email, first.Value, "first pass1");
        // One hour past the 24 hours that a confirmation link lives, so the first device's claim
        // on the address has lapsed.
        server.Clock.Advance(TimeSpan.FromHours(25));

        var second = await Owner.Client.RegisterDeviceAsync();
        // Within the 24 hours this would be answered with PendingElsewhere, as the device is
        // another one.
        var mail = await Owner.NewMailToAsync(email, async () =>
            Assert.Equal("Success", (await Owner.RequestAsync("register", email, second.Value, "second pass")).GetProperty("message").GetString()));
        Assert.Equal(HttpStatusCode.OK, (await Owner.Client.GetAsync(AccountSteps.LinkIn(mail, "confirm"))).Status);
        Assert.Equal("Success", await Owner.LoginMessageAsync(email, "second pass"));
    }
}
