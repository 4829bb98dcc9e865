using System.Net;

namespace Ironclash.Server.Settings;

/// <summary>How the server sits behind a load balancer and what it shows an operator ("Hosting" section).</summary>
public sealed class HostingSettings
{
    public const string SectionName = "Hosting";

    /// <summary>
    /// Addresses (or networks, a.b.c.d/n) of the proxies whose X-Forwarded-For and X-Forwarded-Proto are believed,
    /// comma-separated. Empty (the default): forwarding headers are ignored and the peer's address counts.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>Seconds between a stop signal and the listener closing, with /ready answering 503 meanwhile.</summary>
    public int DrainSeconds { get; set; }

    /// <summary>True: OpenTelemetry metrics of ASP.NET Core and the server, scraped by Prometheus at <see cref="MetricsPath"/>.</summary>
    public bool Metrics { get; set; }

    public string MetricsPath { get; set; } = "/metrics";

    public IReadOnlyList<IPAddress> Proxies { get; private set; } = [];

    public IReadOnlyList<System.Net.IPNetwork> ProxyNetworks { get; private set; } = [];

    public void Validate()
    {
        var proxies = new List<IPAddress>();
        var networks = new List<System.Net.IPNetwork>();
        foreach (var entry in TrustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (entry.Contains('/') && System.Net.IPNetwork.TryParse(entry, out var network))
                networks.Add(network);
            else if (IPAddress.TryParse(entry, out var address))
                proxies.Add(address);
            else
                throw new SettingsRefused($"Hosting:TrustedProxies: {entry} is neither an address nor a network.");
        }
        (Proxies, ProxyNetworks) = (proxies, networks);
        if (DrainSeconds is < 0 or > 300)
            throw new SettingsRefused("Hosting:DrainSeconds must be between 0 and 300.");
        if (!MetricsPath.StartsWith('/') || MetricsPath.Length < 2)
            throw new SettingsRefused("Hosting:MetricsPath must be a path such as /metrics.");
    }

    public bool BehindProxy => Proxies.Count > 0 || ProxyNetworks.Count > 0;
}
