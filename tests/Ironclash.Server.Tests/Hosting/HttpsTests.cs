/*
 * Checks that a server started with a certificate serves the game over TLS and presents that very
 * certificate. The client's validation callback both pins the thumbprint and keeps what was
 * presented, so a signed register, claim and read-back run over the checked connection before the
 * thumbprints are compared.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace Ironclash.Server.Tests.Hosting;

public sealed class HttpsTests(HttpsFixture server) : IClassFixture<HttpsFixture>
{
    [Fact]
    public async Task The_server_speaks_https_with_the_configured_certificate()
    {
        Assert.Equal(Uri.UriSchemeHttps, server.Host.BaseAddress.Scheme);
        X509Certificate2? presented = null;
        using var handler = new HttpClientHandler
        {
            // Trust exactly the certificate made for this test, nothing else.
            ServerCertificateCustomValidationCallback = (_, certificate, _, _) =>
            {
                // Loads a copy from the raw bytes, so the certificate can be read after the
                // callback has returned.
                presented = certificate is null ? null : X509CertificateLoader.LoadCertificate(certificate.RawData);
                return certificate?.Thumbprint == server.Certificate.Thumbprint;
            },
        };
        using var http = new HttpClient(handler) { BaseAddress = server.Host.BaseAddress };
        var client = new GameClient(http, ServerFixture.Constant, ServerFixture.CoinWord, new FakeTimeProvider(DateTimeOffset.UtcNow));

        var device = await client.RegisterDeviceAsync();
        Assert.Equal(HttpStatusCode.OK, await client.QuestCoinsAsync(device, 3, "hourly"));
        Assert.Equal(3, await client.CoinsAsync(device));
        Assert.Equal(server.Certificate.Thumbprint, presented?.Thumbprint);

        // Plain HTTP is not served on that port.
        using var plain = new HttpClient { BaseAddress = new UriBuilder(server.Host.BaseAddress) { Scheme = "http" }.Uri };
        // The same host and port are used with only the scheme changed, so the failure comes from
        // speaking plain HTTP to the TLS listener.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.GetAsync("/health"));
    }
}
