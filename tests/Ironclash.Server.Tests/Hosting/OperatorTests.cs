/*
 * Checks the two views an operator has of a running server: the metrics text and the abuse log.
 * The scrape test first causes the outcomes it will look for, then reads /metrics once and matches
 * lines by name and label. The log test compares the number of refusals the client was told of
 * with the number of lines added. The fixture's server and log are shared by the tests of this
 * class, so counts are taken as differences.
 */
using System.Net;

namespace Ironclash.Server.Tests.Hosting;

/// <summary>What an operator sees: the Prometheus scrape, and one log line per refused abuse attempt.</summary>
public sealed class OperatorTests(OperatorFixture server) : IClassFixture<OperatorFixture>
{
    private GameClient Client => server.Client;

    /// <summary>
    /// Counts from the server's start, as each call filters the whole captured log again. Callers
    /// therefore take a count before they act and subtract it.
    /// </summary>
    private (string Category, Microsoft.Extensions.Logging.LogLevel Level, string Text)[] Refusals(string kind) =>
        server.Log.Lines.Where(l => l.Category.EndsWith(".AbuseLog") && l.Text.StartsWith("Refused " + kind)).ToArray();

    [Fact]
    public async Task The_scrape_shows_requests_per_route_and_status_the_database_gate_and_refusals()
    {
        var player = await Client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await Client.UpgradeLevelAsync(player, "forestLevel", "tower", "1"));
        // The refusal still answers 200, so only the repeat-win counter looked up below reveals
        // it.
        Assert.Equal(HttpStatusCode.OK, await Client.ReportWinAsync(player, "forestLevel", "tower", "1")); // a repeat, refused
        // Supplies the 402 that the status label is searched for below.
        Assert.Equal(HttpStatusCode.PaymentRequired, await Client.UpgradeStatAsync(player, "damage"));
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync("/api/players/" + player.Value)).Status);

        var (status, text) = await Client.GetAsync("/metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        var lines = text.Split('\n');
        Assert.Contains(lines, l => l.StartsWith("http_server_request_duration_seconds_count{") && l.Contains("http_route=\"/api/players/\"") &&
                                    l.Contains("http_response_status_code=\"402\""));
        Assert.Contains(lines, l => l.StartsWith("http_server_request_duration_seconds_count{") && l.Contains("http_route=\"/api/players/{identity}\""));
        Assert.Contains(lines, l => l.StartsWith("ironclash_refusals_total{") && l.Contains("kind=\"repeat-win\""));
        // The leading space matters: it rejects a width of exactly 0 but lets 10 pass.
        Assert.Contains(lines, l => l.StartsWith("ironclash_db_gate_width") && !l.EndsWith(" 0"));
        Assert.Contains(lines, l => l.StartsWith("ironclash_db_gate_queued"));
        Assert.Contains(lines, l => l.StartsWith("ironclash_db_gate_running"));
    }

    [Fact]
    public async Task The_scrape_is_off_unless_switched_on()
    {
        await using var plain = new ServerFixture();
        await plain.InitializeAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await plain.Client.GetAsync("/metrics")).Status);
    }

    [Fact]
    public async Task Each_refused_log_in_guess_and_mail_is_one_log_line_without_the_address()
    {
        var steps = new AccountSteps(server, Client);
        var (account, _) = await steps.ConfirmedAccountAsync();
        var throttledBefore = Refusals("login-throttle").Length;
        var answers = new List<string?>();
        for (var i = 0; i < 8; i++)
            answers.Add(await steps.LoginMessageAsync(account.Value, "wrong guess"));
        // The early guesses get another answer and must add no throttle line; only those told "Too
        // many" count, one line each.
        var throttled = answers.Count(a => a!.StartsWith("Too many"));
        Assert.True(throttled > 0);
        Assert.Equal(throttled, Refusals("login-throttle").Length - throttledBefore);

        var mailsBefore = Refusals("mail-limit").Length;
        var resets = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
            resets.Add(await Client.Players(("method", "resetpassword"), ("email", account.Value), ("deviceid", "d1"), ("pass", "new password")));
        Assert.Equal(resets.Count(s => s == HttpStatusCode.TooManyRequests), Refusals("mail-limit").Length - mailsBefore);
        // Without this, zero refusals and zero new lines would satisfy the equality above.
        Assert.Contains(HttpStatusCode.TooManyRequests, resets);

        // Assert.All passes on an empty sequence; the counts above ensure there are lines to
        // inspect.
        Assert.All(server.Log.Lines.Where(l => l.Category.EndsWith(".AbuseLog")), l =>
        {
            Assert.DoesNotContain(account.Value, l.Text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("127.0.0.1", l.Text);
        });
    }
}
