/*
 * Checks the two limits on outgoing mail: how many go to one mail address, and how many one
 * requester can cause over different addresses. The tests send registrations and password resets
 * from loopback addresses of their own, expect 429 once a limit is met, and count the mails that
 * were really sent. They share the server and its clock, so a separate requester address keeps one
 * test from using up the allowance of another.
 */
using System.Net;

namespace Ironclash.Server.Tests.Services;

public sealed class MailLimitTests(MailLimitFixture server) : IClassFixture<MailLimitFixture>
{
    private GameClient Client => server.Client;

    /// <summary>
    /// Keeps only the status of the reply. Because the continuation reads t.Result, a failed
    /// request reaches the awaiting test as an AggregateException.
    /// </summary>
    private Task<HttpStatusCode> ResetAsync(GameClient client, string email, string password) =>
        client.PostAsync("/api/players/", [("method", "resetpassword"), ("email", email), ("deviceid", "d1"), ("pass", password)])
            .ContinueWith(t => t.Result.Status);

    [Fact]
    public async Task Mails_to_one_address_are_limited_and_the_last_reset_link_survives_the_flood()
    {
        // Each requester gets its own address, so only the per-address limit is met here.
        var requester = AccountSteps.FromAddress(server, "127.0.0.3");
        using var _ = requester.Http;
        var steps = new AccountSteps(server, requester);
        var (account, _) = await steps.ConfirmedAccountAsync(); // the confirmation is the first mail of the hour

        Assert.Equal(HttpStatusCode.OK, await ResetAsync(requester, account.Value, "first new password"));
        // This is the third and last mail allowed to the address in the hour, so its link is the
        // one that must outlive the flood.
        var newest = await steps.NewMailToAsync(account.Value, async () =>
            Assert.Equal(HttpStatusCode.OK, await ResetAsync(requester, account.Value, "owner's new password")));
        // The ten requests run in parallel, so a limit that counted and sent in separate unguarded
        // steps could let one through.
        var flood = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => ResetAsync(requester, account.Value, "attacker's password")));
        Assert.All(flood, status => Assert.Equal(HttpStatusCode.TooManyRequests, status));
        // One confirmation and two resets; the ten refused requests added none.
        Assert.Equal(3, steps.MailsTo(account.Value).Length);

        // The newest mailed link still sets the owner's password.
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync(AccountSteps.LinkIn(newest, "reset"))).Status);
        // The refused requests carried another password. This log-in shows that they neither
        // replaced the pending one nor cancelled its link.
        Assert.Equal("Success", await steps.LoginMessageAsync(account.Value, "owner's new password"));

        // An hour later the earlier mails no longer count against the address, and a reset is
        // accepted again.
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(HttpStatusCode.OK, await ResetAsync(requester, account.Value, "later password"));
    }

    [Fact]
    public async Task Mails_asked_by_one_requester_are_limited_over_all_addresses()
    {
        var requester = AccountSteps.FromAddress(server, "127.0.0.4");
        using var _ = requester.Http;
        var steps = new AccountSteps(server, requester);
        var device = await requester.RegisterDeviceAsync();
        // Every registration uses a new address, so the limit per address stays out of reach and
        // only the requester's allowance is used up.
        for (var i = 0; i < MailLimitFixture.PerClient; i++)
            Assert.Equal("Success", (await steps.RequestAsync("register", AccountSteps.NewEmail(), device.Value, "password123")).GetProperty("message").GetString());

        var email = AccountSteps.NewEmail();
        Assert.Equal(HttpStatusCode.TooManyRequests, (await steps.SendAsync("register", email, device.Value, "password123")).Status);
        // The refusal has to come before the mail is sent. The same address is then free for the
        // other requester below.
        Assert.Empty(steps.MailsTo(email));
        // Another requester is not held back.
        Assert.Equal("Success", (await new AccountSteps(server, Client).RequestAsync("register", email, device.Value, "password123")).GetProperty("message").GetString());
    }

    [Fact]
    public async Task Repeated_registration_of_a_pending_address_is_limited()
    {
        var requester = AccountSteps.FromAddress(server, "127.0.0.5");
        using var _ = requester.Http;
        var steps = new AccountSteps(server, requester);
        var device = await requester.RegisterDeviceAsync();
        var email = AccountSteps.NewEmail();
        // Registering an address again before it is confirmed is accepted and mails it again, so
        // three rounds use up the address's allowance and the fourth is refused.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await steps.SendAsync("register", email, device.Value, "password123")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await steps.SendAsync("register", email, device.Value, "password123")).Status);
        Assert.Equal(3, steps.MailsTo(email).Length);
    }
}
