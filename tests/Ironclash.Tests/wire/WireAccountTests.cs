using Ironclash.Profile;

namespace Ironclash.Tests.Wire;

/// <summary>E-mail accounts: registration, the mailed links, the session token on every e-mail call, log-in and reset.</summary>
public class WireAccountTests
{
    private const string Email = "pilot@example.org";
    private const string Pass = "hunter2222";

    /// <summary>A registered device with three anonymous coins and an account registered and confirmed on it.</summary>
    private static WireClient VerifiedAccount(WireServer server, string deviceId, string email = Email)
    {
        var client = new WireClient(server, deviceId);
        Assert.Equal(200, client.RegisterDevice());
        Assert.Equal(200, client.QuestCoins(3, "hourly"));
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(3, client.Player.coins);

        int mails = server.MailCount;
        var (status, message) = client.RegisterAccount(email, Pass);
        Assert.Equal((200, "Success"), (status, message));
        // the register call mails the link itself; the game's follow-up ask is rate-limited
        Assert.Equal(429, client.LastResend);
        Assert.Equal(mails + 1, server.MailCount);
        Assert.NotEqual("", client.Player.token);
        Assert.Equal((email, 0), (client.Player.email, client.Player.valid));

        // unconfirmed: still the device in every call
        Assert.Equal("deviceid", GameServerApi.CurrentIdentity().Field);
        Assert.Equal(200, client.GetPlayer());
        Assert.Equal(409, client.CheckVerification());
        Assert.Equal(0, client.Player.valid);

        string link = server.LatestLink(email, "/account/confirm");
        Assert.Equal(200, server.OpenLink(link));
        Assert.Equal(404, server.OpenLink(link));
        Assert.Equal(200, client.CheckVerification());
        Assert.Equal((1, 1), (client.Player.valid, client.Store.GetInt("valid")));
        return client;
    }

    [Theory]
    // plain; dotted with hyphen and underscore; a local part outside ASCII, escaped in the record paths
    [InlineData("pilot@example.org")]
    [InlineData("first.last-x_1@sub.example.com")]
    [InlineData("пилот@example.org")]
    public void Verified_account_names_the_player_by_email_and_every_call_needs_its_session(string email)
    {
        using var server = new WireServer();
        var client = VerifiedAccount(server, "devwire06", email);
        try
        {
            Assert.Equal(("email", email), (GameServerApi.CurrentIdentity().Field, GameServerApi.CurrentIdentity().Value));
            var get = client.Send(api => api.GetPlayer());
            Assert.Equal("/api/players/" + email, Uri.UnescapeDataString(new Uri(get.Url).AbsolutePath));
            Assert.Equal(200, get.StatusCode);
            // the device's anonymous progress became the account's
            Assert.Equal(200, client.GetPlayer());
            Assert.Equal(3, client.Player.coins);

            // every e-mail-identified request passes the session check
            Assert.Equal(200, client.Send(api => api.Language("fr")).StatusCode);
            Assert.Equal("fr", server.StoredForEmail(email, "language"));
            Assert.Equal(200, client.QuestCoins(11, "daily"));
            Assert.Equal(200, client.UpgradeStat("durability"));
            Assert.Equal(200, client.WinCampaign("forestLevel", "barrel"));
            Assert.Equal(200, client.BuyCoins(4));
            Assert.Equal(409, client.ProgressCoins(5, "pForestLevel"));
            Assert.Equal(200, client.GetUpgrades());
            Assert.Equal(1, client.Upgrades.barrel);
            Assert.Equal(402, client.SetUpgrades("barrel"));
            Assert.Equal(200, client.GetPlayer());
            Assert.Equal((2, 2, 3 + 11 - 3 + 2 + 4), (client.Player.durability, client.Player.forestLevel, client.Player.coins));

            // without the session, or with a wrong one, the address alone names nobody
            string token = client.Player.token;
            Func<GameServerApi, HttpRequest>[] calls =
            [
                api => api.GetPlayer(), api => api.GetUpgrades(), api => api.UpgradeStats("damage"),
                api => api.QuestCoins(3, "hourly"), api => api.SetUpgrades("barrel"), api => api.Language("en"),
            ];
            foreach (string bad in new[] { "", "AAAA" + token[4..], "not-a-token" })
            {
                foreach (var call in calls)
                {
                    (client.Player.valid, client.Player.email, client.Player.token) = (1, email, bad);
                    Assert.Equal(401, client.Send(call).StatusCode);
                    // the client takes it as the end of its session and signs itself out
                    Assert.Equal((0, "0", email), (client.Player.valid, client.Player.email, client.Player.SignedOutEmail));
                }
            }
            (client.Player.valid, client.Player.email, client.Player.token) = (1, email, token);
            Assert.Equal(200, client.GetPlayer());

            // the next start keeps the account and its session
            client = client.Restart();
            Assert.Equal((1, email, token), (client.Player.valid, client.Player.email, client.Player.token));
            // its language report at creation went out by e-mail with the kept session
            Assert.Equal("en", server.StoredForEmail(email, "language"));
            Assert.Equal(200, client.GetPlayer());
            Assert.Equal(2, client.Player.durability);
        }
        finally { client.Dispose(); }
    }

    [Fact]
    public void Session_token_from_the_registration_survives_a_restart_before_the_link_is_opened()
    {
        using var server = new WireServer();
        var client = new WireClient(server, "devwire07");
        try
        {
            Assert.Equal(200, client.RegisterDevice());
            Assert.Equal((200, "Success"), client.RegisterAccount(Email, Pass));
            string token = client.Player.token;
            // the home screen fetches and saves the record while the account is unconfirmed
            Assert.Equal(200, client.GetPlayer());
            client = client.Restart();
            Assert.Equal((Email, 0, token), (client.Player.email, client.Player.valid, client.Player.token));

            Assert.Equal(200, server.OpenLink(server.LatestLink(Email, "/account/confirm")));
            Assert.Equal(200, client.CheckVerification());
            Assert.Equal(200, client.GetPlayer());
            // no coins yet: refused for the price, past the session check
            Assert.Equal(402, client.UpgradeStat("durability"));
        }
        finally { client.Dispose(); }
    }

    [Fact]
    public void Log_in_on_another_device_and_a_reset_that_counts_only_once_its_link_is_opened()
    {
        using var server = new WireServer();
        string firstToken;
        using (var first = VerifiedAccount(server, "devwire08"))
        {
            Assert.Equal(200, first.QuestCoins(11, "daily"));
            firstToken = first.Player.token;
        }

        using var other = new WireClient(server, "devwire09");
        Assert.Equal(200, other.RegisterDevice());
        Assert.Equal((200, "Wrong e-mail or password"), other.Login(Email, "wrong-password"));
        Assert.Equal((0, "0"), (other.Player.valid, other.Player.email));
        Assert.Equal("deviceid", GameServerApi.CurrentIdentity().Field);
        Assert.Equal((200, "Wrong e-mail or password"), other.Login("nobody@example.org", Pass));

        Assert.Equal((200, "Success"), other.Login(Email, Pass));
        Assert.Equal((1, Email), (other.Player.valid, other.Store.GetString("email")));
        Assert.NotEqual(firstToken, other.Player.token);
        Assert.Equal("email", GameServerApi.CurrentIdentity().Field);
        Assert.Equal(200, other.GetPlayer());
        Assert.Equal(14, other.Player.coins);

        // a reset for an unknown account, then one that waits for its link
        Assert.Equal(403, other.ResetPassword("nobody@example.org", "newpass999"));
        Assert.Equal(200, other.ResetPassword(Email, "newpass999"));
        Assert.Equal((200, "Wrong e-mail or password"), other.Login(Email, "newpass999"));
        Assert.Equal((200, "Success"), other.Login(Email, Pass));
        Assert.Equal(200, other.GetPlayer());

        Assert.Equal(200, server.OpenLink(server.LatestLink(Email, "/account/reset")));
        // the reset ends every session of the account
        Assert.Equal(401, other.GetPlayer());
        Assert.Equal((200, "Wrong e-mail or password"), other.Login(Email, Pass));
        Assert.Equal((200, "Success"), other.Login(Email, "newpass999"));
        Assert.Equal(200, other.GetPlayer());
        Assert.Equal(14, other.Player.coins);

        // log-out: anonymous again, named by this device
        other.LogOut();
        Assert.Equal("deviceid", GameServerApi.CurrentIdentity().Field);
        Assert.Equal(200, other.RegisterDevice());
        Assert.Equal(200, other.GetPlayer());
        Assert.Equal(0, other.Player.coins);
    }
}
