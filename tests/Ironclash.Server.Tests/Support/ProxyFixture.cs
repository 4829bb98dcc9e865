namespace Ironclash.Server.Tests.Support;

/// <summary>A server behind a proxy at 127.0.0.1, the one address whose forwarding headers it believes.</summary>
public sealed class ProxyFixture : ServerFixture
{
    protected override void AddSettings(Dictionary<string, string?> settings) => settings["Hosting:TrustedProxies"] = "127.0.0.1";
}
