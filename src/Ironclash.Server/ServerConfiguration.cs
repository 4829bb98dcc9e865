using Ironclash.Server.Settings;
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server;

/// <summary>
/// Builds the configuration shared by the game and its server, so both read the signing texts from one place:
/// appsettings.json beside the running program, then IRONCLASH_* environment variables, then the command line.
/// </summary>
public static class ServerConfiguration
{
    public const string EnvironmentPrefix = "IRONCLASH_";

    public static IConfigurationRoot Build(string[]? args = null, string? basePath = null)
    {
        var builder = new ConfigurationBuilder()
            .SetBasePath(basePath ?? AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true, reloadOnChange: false)
            .AddEnvironmentVariables(EnvironmentPrefix);
        if (args is { Length: > 0 })
            builder.AddCommandLine(args);
        return builder.Build();
    }

    public static SigningTexts ReadSigning(IConfiguration configuration)
    {
        var signing = ServerSettings.SigningFrom(configuration);
        return new SigningTexts(signing.Constant, signing.CoinWord);
    }

    /// <summary>Shorthand for the game: <c>ReadSigning(Build(args))</c>.</summary>
    public static SigningTexts LoadSigning(string[]? args = null) => ReadSigning(Build(args));
}
