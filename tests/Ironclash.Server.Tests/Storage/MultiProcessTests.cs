using System.Net;
using System.Text.Json;

namespace Ironclash.Server.Tests.Storage;

/// <summary>
/// Two and four server processes over one PostgreSQL database: what one process decides holds on the others. The
/// races over the processes are cases of <see cref="RaceTests"/>, run over both providers.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class MultiProcessTests(PostgresServers pg)
{
    public static TheoryData<int> ProcessCounts => new() { 2, 4 };

    /// <summary>A session made on one process works on every other, and a log-out on one ends it on all.</summary>
    [PostgresTheory]
    [MemberData(nameof(ProcessCounts))]
    public async Task Sessions_hold_and_end_on_every_process(int processes)
    {
        var clients = pg.Clients(processes);
        var (email, password) = await ConfirmedAccountAsync(clients);
        var (status, body) = await Account(clients[0], "login", email, password);
        Assert.Equal(HttpStatusCode.OK, status);
        var token = JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
        var path = "/api/players/" + Uri.EscapeDataString(email);
        foreach (var client in clients)
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(path, token)).Status);

        Assert.Equal(HttpStatusCode.OK, (await clients[1].PostAsync("/api/players/", [("method", "logout"), ("email", email)], token)).Status);
        foreach (var client in clients)
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync(path, token)).Status);
    }

    private static Task<(HttpStatusCode Status, string Body)> Account(GameClient client, string method, string email, string password) =>
        client.PostAsync("/api/players/", [("method", method), ("email", email), ("deviceid", "d1"), ("pass", password)]);

    /// <summary>Registers on the first process and opens the mailed link on the last one.</summary>
    private async Task<(string Email, string Password)> ConfirmedAccountAsync(GameClient[] clients)
    {
        var email = AccountSteps.NewEmail();
        const string password = "correct horse";
        var device = await clients[0].RegisterDeviceAsync();
        var (status, _) = await clients[0].PostAsync("/api/players/", [("method", "register"), ("email", email), ("deviceid", device.Value), ("pass", password)]);
        Assert.Equal(HttpStatusCode.OK, status);
        var link = PostgresServers.LinkIn(pg.MailsTo(email).Single(), "confirm");
        Assert.Equal(HttpStatusCode.OK, (await clients[^1].GetAsync(link)).Status);
        return (email, password);
    }
}
