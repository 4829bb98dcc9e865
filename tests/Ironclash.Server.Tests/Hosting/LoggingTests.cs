/*
 * Drives an account through registration, mail confirmation, a signed read, an unknown path and a
 * malformed request, then searches the captured log for the email address and both tokens. The
 * requests must all come before the log is read, since each one puts a secret where a different
 * part of the server could log it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Ironclash.Server.Tests.Hosting;

public sealed class LoggingTests(TraceLoggingFixture server) : IClassFixture<TraceLoggingFixture>
{
    [Fact]
    public async Task Addresses_and_link_tokens_stay_out_of_the_log_at_every_level()
    {
        var steps = new AccountSteps(server, server.Client);
        var email = AccountSteps.NewEmail();
        var device = await server.Client.RegisterDeviceAsync();
        var token = (await steps.RequestAsync("register", email, device.Value, "password123")).GetProperty("token").GetString()!;
        var link = AccountSteps.LinkIn(steps.MailsTo(email).Single(), "confirm");
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(link)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/api/players/" + email, token)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Client.GetAsync("/no/such/" + email)).Status);
        // The extra word after the version makes the request line invalid, which takes the address
        // through the server's parse-error path instead of routing.
        await SendBrokenRequestLineAsync("GET /api/players/" + email + " HTTP/1.1 trailing\r\n\r\n");

        var lines = server.Log.Lines.ToArray();
        Assert.Contains(lines, line => line.Text.Contains("/api/players/{identity}")); // the capture does see request lines
        // The link's token is whatever follows its first '='.
        var linkToken = link[(link.IndexOf('=') + 1)..];
        Assert.DoesNotContain(lines, line => line.Text.Contains(email, StringComparison.OrdinalIgnoreCase) || line.Text.Contains(linkToken) || line.Text.Contains(token));
        Assert.DoesNotContain(lines, line => line.Category.StartsWith("Microsoft.AspNetCore") && line.Level < LogLevel.Warning);
    }

    /// <summary>
    /// Writes raw bytes because HttpClient would not send a malformed request line. Waiting for the
    /// 400 also means the server has dealt with the request before the caller reads the log.
    /// </summary>
    private async Task SendBrokenRequestLineAsync(string request)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync(server.Host.BaseAddress.Host, server.Host.BaseAddress.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        Assert.StartsWith("HTTP/1.1 400", await reader.ReadLineAsync());
    }
}
