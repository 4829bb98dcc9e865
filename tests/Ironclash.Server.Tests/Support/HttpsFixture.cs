/*
 * Makes a self-signed certificate in memory, writes it with its private key to the fixture's
 * folder, and points Kestrel's HTTPS endpoint at that file. Tests can read the same certificate
 * from Certificate to compare it with what the server presents.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Ironclash.Server.Tests.Support;

/// <summary>A server whose settings name a certificate: it serves HTTPS on loopback with it.</summary>
public sealed class HttpsFixture : ServerFixture
{
    public const string CertificatePassword = "test-only";

    public X509Certificate2 Certificate { get; } = MakeCertificate();

    protected override void AddSettings(Dictionary<string, string?> settings)
    {
        var file = Path.Combine(Folder, "server.pfx");
        // An existing file is kept, so a repeated call with the same folder does not rewrite it.
        if (!File.Exists(file))
            File.WriteAllBytes(file, Certificate.Export(X509ContentType.Pfx, CertificatePassword));
        // Port 0 lets the system choose a free port.
        settings["Kestrel:Endpoints:Https:Url"] = "https://127.0.0.1:0";
        settings["Kestrel:Endpoints:Https:Certificate:Path"] = file;
        settings["Kestrel:Endpoints:Https:Certificate:Password"] = CertificatePassword;
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients that connect by IP address match it against an address entry here, not a DNS
        // name.
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }
}
