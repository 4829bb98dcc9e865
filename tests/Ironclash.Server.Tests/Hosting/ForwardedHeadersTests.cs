using System.Net;

namespace Ironclash.Server.Tests.Hosting;

/// <summary>
/// Log-in throttling behind a load balancer: every request reaches the server from the balancer's address, and the
/// client's own is in X-Forwarded-For. A guesser must lock out only themselves, never the account's owner.
/// </summary>
public sealed class ForwardedHeadersTests(ProxyFixture proxied) : IClassFixture<ProxyFixture>
{
    private const string Guesser = "203.0.113.5";
    private const string Owner = "198.51.100.7";

    private static async Task<string?> LoginAsync(GameClient client, string email, string password, string? forwardedFor) =>
        AccountSteps.Json((await client.PostAsync("/api/players/", [("method", "login"), ("email", email), ("deviceid", "d1"), ("pass", password)], null,
            forwardedFor is null ? null : [("X-Forwarded-For", forwardedFor)])).Body).GetProperty("message").GetString();

    private static async Task GuessUntilThrottledAsync(GameClient client, string email, string? forwardedFor)
    {
        for (var i = 0; i < 8; i++)
            if ((await LoginAsync(client, email, "wrong guess", forwardedFor))!.StartsWith("Too many"))
                return;
        Assert.Fail("the guesses were never throttled");
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_the_guessers_own_address_is_throttled_and_the_owner_logs_in()
    {
        var (account, password) = await new AccountSteps(proxied, proxied.Client).ConfirmedAccountAsync();
        await GuessUntilThrottledAsync(proxied.Client, account.Value, Guesser);
        Assert.Equal("Success", await LoginAsync(proxied.Client, account.Value, password, Owner));
        Assert.StartsWith("Too many", await LoginAsync(proxied.Client, account.Value, password, Guesser));
    }

    [Fact]
    public async Task A_forwarding_header_from_a_peer_that_is_not_a_trusted_proxy_is_ignored()
    {
        var (account, password) = await new AccountSteps(proxied, proxied.Client).ConfirmedAccountAsync();
        var stranger = AccountSteps.FromAddress(proxied, "127.0.0.31");
        using var _ = stranger.Http;
        // The stranger claims to be the owner's address; its guesses count against its own.
        await GuessUntilThrottledAsync(stranger, account.Value, Owner);
        Assert.Equal("Success", await LoginAsync(proxied.Client, account.Value, password, Owner));
        Assert.StartsWith("Too many", await LoginAsync(stranger, account.Value, password, "192.0.2.99"));
    }

    [Fact]
    public async Task Without_trusted_proxies_the_header_is_not_believed()
    {
        await using var direct = new ServerFixture();
        await direct.InitializeAsync();
        var (account, password) = await new AccountSteps(direct, direct.Client).ConfirmedAccountAsync();
        await GuessUntilThrottledAsync(direct.Client, account.Value, Guesser);
        // Both come from 127.0.0.1 as the server sees them: the header changes nothing.
        Assert.StartsWith("Too many", await LoginAsync(direct.Client, account.Value, password, Owner));
    }
}
