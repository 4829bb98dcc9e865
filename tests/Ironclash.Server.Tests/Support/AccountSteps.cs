using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ironclash.Server.Tests.Support;

/// <summary>The account requests as the game's forms send them, and the mails the server leaves in the outbox.</summary>
public sealed partial class AccountSteps(ServerFixture server, GameClient client)
{
    [GeneratedRegex(@"https?://127\.0\.0\.1:\d+/account/(confirm|reset)\?token=[A-Za-z0-9_-]+")]
    private static partial Regex LinkPattern();

    public GameClient Client => client;

    public static string NewEmail() => $"p{Guid.NewGuid():N}@example.com";

    public static JsonElement Json(string body) => JsonDocument.Parse(body).RootElement.Clone();

    public Task<(HttpStatusCode Status, string Body)> SendAsync(string method, string email, string deviceId, string password) =>
        client.PostAsync("/api/players/", [("method", method), ("email", email), ("deviceid", deviceId), ("pass", password)]);

    public async Task<JsonElement> RequestAsync(string method, string email, string deviceId, string password)
    {
        var (status, body) = await SendAsync(method, email, deviceId, password);
        Assert.Equal(HttpStatusCode.OK, status);
        return Json(body);
    }

    public async Task<string?> LoginMessageAsync(string email, string password) =>
        (await RequestAsync("login", email, "d1", password)).GetProperty("message").GetString();

    public string[] MailsTo(string email) => Directory.Exists(server.Outbox)
        ? Directory.GetFiles(server.Outbox, "*.eml").Where(f => File.ReadAllText(f).Contains("To: " + email + "\r\n")).OrderBy(File.GetLastWriteTimeUtc).ToArray()
        : [];

    /// <summary>
    /// The one mail to <paramref name="email"/> that <paramref name="send"/> made. The order of mails in
    /// the outbox cannot tell: their write times share the file system's coarse clock tick, and the
    /// names carry the server's clock, which a test holds still.
    /// </summary>
    public async Task<string> NewMailToAsync(string email, Func<Task> send)
    {
        var before = MailsTo(email).ToHashSet();
        await send();
        return Assert.Single(MailsTo(email), f => !before.Contains(f));
    }

    public static string LinkIn(string emlFile, string kind)
    {
        var match = LinkPattern().Matches(File.ReadAllText(emlFile)).Single(m => m.Groups[1].Value == kind);
        return new Uri(match.Value).PathAndQuery;
    }

    public async Task<(Player Account, string Password)> ConfirmedAccountAsync(string password = "correct horse")
    {
        var email = NewEmail();
        var device = await client.RegisterDeviceAsync();
        var reply = await RequestAsync("register", email, device.Value, password);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(LinkIn(MailsTo(email).Single(), "confirm"))).Status);
        return (Player.Account(email, reply.GetProperty("token").GetString()), password);
    }

    /// <summary>A client of the same server that connects from another loopback address, i.e. another requester.</summary>
    public static GameClient FromAddress(ServerFixture server, string localAddress)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellation) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new GameClient(new HttpClient(handler) { BaseAddress = server.Host.BaseAddress }, ServerFixture.Constant, ServerFixture.CoinWord, server.Clock);
    }
}
