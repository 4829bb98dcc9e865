namespace Ironclash.Server.Services;

/// <summary>The origin used in e-mailed links: a configured public address, or the address the server bound.</summary>
public sealed class LinkBase
{
    public string Origin { get; set; } = "http://127.0.0.1";
}
