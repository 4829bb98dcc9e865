/*
 * Checks how long a log-in session lives and what ends it: logging out, too many newer log-ins, or
 * age. LoginAsync supplies tokens, LogoutAsync ends a session, and RecordStatusAsync reads the
 * player's record to find out whether a token is still accepted. Each test uses fresh accounts, so
 * sessions of other tests do not count towards the cap, while the clock is shared and only moves
 * forward.
 */
using System.Net;

namespace Ironclash.Server.Tests.Services;

public sealed class SessionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;
    private AccountSteps Steps => new(server, server.Client);

    /// <summary>
    /// A reply without a token property throws here, so a failed log-in cannot pass on an unusable
    /// token to the later checks.
    /// </summary>
    private async Task<string> LoginAsync(string email, string password) =>
        (await Steps.RequestAsync("login", email, "d1", password)).GetProperty("token").GetString()!;

    private async Task<HttpStatusCode> LogoutAsync(string email, string? token) =>
        (await Client.PostAsync("/api/players/", [("method", "logout"), ("email", email)], token)).Status;

    private async Task<HttpStatusCode> RecordStatusAsync(string email, string? token) =>
        (await Client.GetAsync("/api/players/" + email, token)).Status;

    [Fact]
    public async Task A_logged_out_session_is_refused_and_the_others_stay()
    {
        var (account, password) = await Steps.ConfirmedAccountAsync();
        var phone = await LoginAsync(account.Value, password);
        var tablet = await LoginAsync(account.Value, password);

        Assert.Equal(HttpStatusCode.OK, await LogoutAsync(account.Value, phone));
        Assert.Equal(HttpStatusCode.Unauthorized, await RecordStatusAsync(account.Value, phone));
        // The copy of the account carries the phone's token, which shows that the ended session is
        // refused for changes as well as for reading.
        Assert.Equal(HttpStatusCode.Unauthorized, await Client.UpgradeStatAsync(account with { Token = phone }, "speed"));
        Assert.Equal(HttpStatusCode.OK, await RecordStatusAsync(account.Value, tablet));

        Assert.Equal(HttpStatusCode.Unauthorized, await LogoutAsync(account.Value, phone)); // already ended
        Assert.Equal(HttpStatusCode.Unauthorized, await LogoutAsync(account.Value, null));
        var (other, _) = await Steps.ConfirmedAccountAsync();
        // The tablet's token is still valid, but for the first account. The read after it shows
        // that the refused log-out did not end that session.
        Assert.Equal(HttpStatusCode.Unauthorized, await LogoutAsync(other.Value, tablet)); // not that account's session
        Assert.Equal(HttpStatusCode.OK, await RecordStatusAsync(account.Value, tablet));
    }

    [Fact]
    public async Task Log_ins_beyond_the_cap_end_the_oldest_sessions()
    {
        var (account, password) = await Steps.ConfirmedAccountAsync();
        var tokens = new List<string>();
        // With the session from the registration, eleven log-ins make twelve sessions. Ten may
        // stay, so the registration's session and tokens[0] end while tokens[1] to tokens[10] go
        // on.
        for (var i = 0; i < 11; i++)
        {
            tokens.Add(await LoginAsync(account.Value, password));
            // Gives each session its own log-in time, so there is no tie over which is the oldest.
            server.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal(HttpStatusCode.Unauthorized, await RecordStatusAsync(account.Value, account.Token)); // from the registration
        Assert.Equal(HttpStatusCode.Unauthorized, await RecordStatusAsync(account.Value, tokens[0]));
        foreach (var token in tokens.Skip(1))
            Assert.Equal(HttpStatusCode.OK, await RecordStatusAsync(account.Value, token));
    }

    [Fact]
    public async Task A_session_lasts_180_days_from_its_log_in()
    {
        var (account, password) = await Steps.ConfirmedAccountAsync();
        var token = await LoginAsync(account.Value, password);
        server.Clock.Advance(TimeSpan.FromDays(180) - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, await RecordStatusAsync(account.Value, token));
        // Now one minute past 180 days. The token was used two minutes ago and is refused all the
        // same, so use does not extend a session.
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.Unauthorized, await RecordStatusAsync(account.Value, token));
        // a new log-in gives a new session
        Assert.Equal(HttpStatusCode.OK, await RecordStatusAsync(account.Value, await LoginAsync(account.Value, password)));
    }
}
