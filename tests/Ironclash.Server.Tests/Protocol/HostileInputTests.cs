/*
 * Feeds the players endpoint input meant to hang or confuse a parser and expects a client error in
 * reply. The address cases go through the fixture's GameClient, once as a form field and once as a
 * path segment. The chunked cases cannot, because an HTTP client frames its own bodies correctly,
 * so RawPostAsync writes the request over a TCP socket and returns the status as a number. A
 * health request follows each broken body to show that the server still answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ironclash.Server.Tests.Protocol;

public sealed class HostileInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private GameClient Client => server.Client;

    // Many short labels: the backtracking form of the address pattern tries every split of every label.
    private static readonly string ManyLabels = "a@" + string.Concat(Enumerable.Repeat("aaaa.", 48)) + "a1";

    public static TheoryData<string> AddressRequests => new() { "register", "login", "resetpassword", "sendemailverification", "checkemailvalidity" };

    /// <summary>
    /// ManyLabels is 244 characters: "a@", 48 times "aaaa." and "a1". The checkemailvalidity case
    /// carries the right hash of address and "0", so a wrong signature cannot be what gets it
    /// refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(AddressRequests))]
    public async Task Address_of_many_short_labels_is_a_bad_request(string method)
    {
        (string, string)[] fields = method switch
        {
            "sendemailverification" => [("method", method), ("email", ManyLabels)],
            "checkemailvalidity" => [("method", method), ("email", ManyLabels), ("valid", "0"), ("secret", GameClient.Sha1Hex(ManyLabels + "0"))],
            _ => [("method", method), ("email", ManyLabels), ("deviceid", "d1"), ("pass", "password123")],
        };
        Assert.Equal(HttpStatusCode.BadRequest, (await Client.PostAsync("/api/players/", fields)).Status);
    }

    [Fact]
    public async Task Record_path_of_many_short_labels_is_a_bad_request()
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Client.GetAsync("/api/players/" + ManyLabels)).Status);
    }

    [Theory]
    [InlineData("FFFFFFFFFFFFFFFFFFFF\r\nmethod=register")]     // beyond any integer
    [InlineData("7FFFFFFFFFFFFFFF\r\nmethod=register")]         // fits 64 bits, beyond the body limit
    [InlineData("zz\r\nmethod=register")]                       // not hexadecimal
    [InlineData("5\r\nmethod=register\r\n0\r\n\r\n")]           // longer than its size
    public async Task Chunked_body_with_broken_framing_is_a_client_error(string chunks)
    {
        var status = await RawPostAsync("Transfer-Encoding: chunked\r\n", chunks);
        // RawPostAsync gives 0 when no status can be read, so a connection dropped without an
        // answer fails here too.
        Assert.InRange(status, 400, 499);
        Assert.Equal(HttpStatusCode.OK, (await Client.GetAsync("/health")).Status);
    }

    // Sends a request by hand and reads the status line.
    private async Task<int> RawPostAsync(string headers, string body)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync(server.Host.BaseAddress.Host, server.Host.BaseAddress.Port);
        var stream = socket.GetStream();
        // The headers argument must end in its own line break; the one added after it makes the
        // empty line that closes the header block.
        var request = "POST /api/players/ HTTP/1.1\r\nHost: localhost\r\nContent-Type: application/x-www-form-urlencoded\r\n" + headers + "\r\n" + body;
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var statusLine = await reader.ReadLineAsync() ?? "";
        var parts = statusLine.Split(' ');
        // "HTTP/1.1 400 Bad Request" splits into parts with "400" at index 1; an empty line gives
        // one part and so 0.
        return parts.Length > 1 && int.TryParse(parts[1], out var status) ? status : 0;
    }
}
