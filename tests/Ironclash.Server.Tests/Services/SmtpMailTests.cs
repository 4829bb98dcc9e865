/*
 * Registers an account on a server that has an SMTP host and follows the confirmation from the
 * received message to the confirmed account. The message is decoded first, then ConfirmLink picks
 * out the link, which is opened through the game client. The outbox folder must stay empty, since
 * mail goes there only when it is not sent over SMTP.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Ironclash.Server.Tests.Services;

public sealed partial class SmtpMailTests(SmtpFixture server) : IClassFixture<SmtpFixture>
{
    /// <summary>
    /// The port is left open because it can differ between runs. The token may contain only
    /// letters, digits, underscore and hyphen, so the match ends at the first other character.
    /// </summary>
    [GeneratedRegex(@"http://127\.0\.0\.1:\d+/account/confirm\?token=[A-Za-z0-9_-]+")]
    private static partial Regex ConfirmLink();

    [Fact]
    public async Task With_an_smtp_host_the_confirmation_goes_over_smtp_and_its_link_confirms_the_account()
    {
        var email = $"p{Guid.NewGuid():N}@example.com";
        var device = await server.Client.RegisterDeviceAsync();
        var (status, _) = await server.Client.PostAsync("/api/players/",
            [("method", "register"), ("email", email), ("deviceid", device.Value), ("pass", "password123")]);
        Assert.Equal(HttpStatusCode.OK, status);

        // Fails on a second copy as well as on none. The random address keeps other messages on
        // the shared SMTP server out of the match.
        var (to, data) = Assert.Single(server.Smtp.Messages, m => m.To.Contains(email));
        Assert.Equal([email], to);
        Assert.Contains("Subject: Confirm your Ironclash account", data);
        Assert.Contains("From: game@example.org", data);
        // Decoding has to come before the search: quoted-printable writes the = after token as =3D
        // and may break the link across lines, and then the pattern would not match.
        string text = Decoded(data);
        Assert.DoesNotContain("password123", text);
        var link = new Uri(ConfirmLink().Match(text).Value);
        Assert.False(Directory.Exists(server.Outbox) && Directory.EnumerateFiles(server.Outbox).Any(), "nothing goes to the outbox");

        // Only the path and query are used, as the client adds its own base address.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(link.PathAndQuery)).Status);
        // The secret is the SHA-1 of the address followed by the same 0 that is sent as valid, so
        // the two must be changed together.
        var check = await server.Client.PostAsync("/api/players/",
            [("method", "checkemailvalidity"), ("email", email), ("valid", "0"), ("secret", GameClient.Sha1Hex(email + "0"))]);
        Assert.Equal(HttpStatusCode.OK, check.Status);
    }

    // the client may send the body quoted-printable: soft line breaks and =XX escapes
    private static string Decoded(string data) =>
        data.Contains("quoted-printable", StringComparison.OrdinalIgnoreCase)
            ? Regex.Replace(data.Replace("=\r\n", ""), "=([0-9A-F]{2})", m => ((char)Convert.ToInt32(m.Groups[1].Value, 16)).ToString())
            : data;
}
