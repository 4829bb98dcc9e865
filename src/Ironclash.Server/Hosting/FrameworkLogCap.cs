using Microsoft.Extensions.Options;

namespace Ironclash.Server.Hosting;

/// <summary>
/// Keeps the web framework's own log lines at Warning and above whatever the settings ask for: below that its
/// request lines carry the concrete path and query, i.e. addresses and link tokens. The server's own request
/// log (<see cref="RequestLogging"/>) names the route template instead.
/// </summary>
public sealed class FrameworkLogCap : IPostConfigureOptions<LoggerFilterOptions>
{
    public const string Category = "Microsoft.AspNetCore";
    public const LogLevel Lowest = LogLevel.Warning;

    public void PostConfigure(string? name, LoggerFilterOptions options)
    {
        // A rule for a provider beats every rule without one, so the cap is laid down once per provider named.
        var providers = options.Rules.Select(rule => rule.ProviderName).Append(null).Distinct().ToList();
        var kept = options.Rules.Where(rule => !(Within(rule.CategoryName) && (rule.LogLevel ?? LogLevel.Trace) < Lowest)).ToList();
        options.Rules.Clear();
        foreach (var rule in kept)
            options.Rules.Add(rule);
        foreach (var provider in providers)
            if (!kept.Any(rule => rule.ProviderName == provider && rule.CategoryName == Category))
                options.Rules.Add(new LoggerFilterRule(provider, Category, Lowest, null));
    }

    private static bool Within(string? category) =>
        category is not null && category.StartsWith(Category, StringComparison.OrdinalIgnoreCase);
}
