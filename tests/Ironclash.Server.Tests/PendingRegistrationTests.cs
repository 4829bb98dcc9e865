/*
 * Checks that an unconfirmed registration does not reserve an e-mail address. Anyone may register
 * the address again, which replaces the pending entry, and only the link in the newer mail
 * confirms it. The tests play both parties with separate devices and follow the links out of the
 * mails.
 */
using System.Net;

namespace Ironclash.Server.Tests;

public sealed class PendingRegistrationTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;
    private AccountSteps Steps => new(server, server.Client);

    [Fact]
    public async Task A_new_registration_replaces_a_pending_one_and_kills_its_link()
    {
        var email = AccountSteps.NewEmail();
        var squatter = await Client.RegisterDeviceAsync();
        // The 3 coins mark the squatter's record, so the end of the test can tell whose progress
        // went where.
        Assert.Equal(HttpStatusCode.OK, await Client.QuestCoinsAsync(squatter, 3, "hourly"));
        Assert.Equal("Success", (await Steps.RequestAsync("register", email, squatter.Value, "squatter pass")).GetProperty("message").GetString());
        var squattersLink = AccountSteps.LinkIn(Steps.MailsTo(email).Single(), "confirm");

        var owner = await Client.RegisterDeviceAsync();
        var reply = await Steps.RequestAsync("register", email, owner.Value, "owner's pass");
        Assert.Equal("Success", reply.GetProperty("message").GetString());

        Assert.Equal(HttpStatusCode.NotFound, (await Client.GetAsync(squattersLink)).Status);
        // Both mails are still there, so the owner's is found as the one with a different link.
        var ownersMail = Steps.MailsTo(email).Single(f => AccountSteps.LinkIn(f, "confirm") != squattersLink);
        Assert.Contains("ignore this e-mail", File.ReadAllText(ownersMail));
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync(AccountSteps.LinkIn(ownersMail, "confirm"))).Status);

        Assert.Equal("Success", await Steps.LoginMessageAsync(email, "owner's pass"));
        Assert.NotEqual("Success", await Steps.LoginMessageAsync(email, "squatter pass"));
        // The account starts from the owner's device with 0 coins; a 3 here would mean the
        // squatter's record had been attached to the address.
        Assert.Equal(0, await Client.CoinsAsync(Player.Account(email, reply.GetProperty("token").GetString())));
        // The squatter keeps their own anonymous record, without the address.
        Assert.Equal(3, await Client.CoinsAsync(squatter));
        // An accepted upgrade shows that the device record can still be changed, not only read.
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeStatAsync(squatter, "speed"));
    }

    [Fact]
    public async Task An_expired_registration_can_be_made_again_from_another_device()
    {
        var email = AccountSteps.NewEmail();
        var first = await Client.RegisterDeviceAsync();
        await Steps.RequestAsync("register", email, first.Value, "first pass1");
        // The clock jump takes the first registration past its expiry without its link ever being
        // opened.
        server.Clock.Advance(TimeSpan.FromHours(25));

        var second = await Client.RegisterDeviceAsync();
        // The first registration also left a mail for this address, so the one caused by this
        // request has to be singled out.
        var mail = await Steps.NewMailToAsync(email, async () =>
            Assert.Equal("Success", (await Steps.RequestAsync("register", email, second.Value, "second pass")).GetProperty("message").GetString()));
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync(AccountSteps.LinkIn(mail, "confirm"))).Status);
        Assert.Equal("Success", await Steps.LoginMessageAsync(email, "second pass"));
    }
}
