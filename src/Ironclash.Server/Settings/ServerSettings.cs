/*
 * Gathers the configuration sections into one object and refuses unusable values before anyone
 * sees it. From binds each section onto an instance that already holds its defaults, then
 * validates the whole; SigningFrom does the same for the signing section alone. Both share one
 * signing check, so server and game accept the same texts.
 */
using Microsoft.Extensions.Configuration;

namespace Ironclash.Server.Settings;

/// <summary>All server settings, bound once at start.</summary>
public sealed class ServerSettings
{
    public SigningSettings Signing { get; init; } = new();
    public EconomySettings Economy { get; init; } = new();
    public QuestSettings Quests { get; init; } = new();
    public AccountSettings Accounts { get; init; } = new();
    public MailSettings Mail { get; init; } = new();
    public LimitSettings Limits { get; init; } = new();
    public StorageSettings Storage { get; init; } = new();
    public HostingSettings Hosting { get; init; } = new();

    public static ServerSettings From(IConfiguration configuration) => From(configuration, AccountSettings.MinimumPbkdf2Iterations);

    /// <summary>Only tests pass a lower iteration floor, so their many accounts stay fast; no setting can.</summary>
    internal static ServerSettings From(IConfiguration configuration, int minimumIterations)
    {
        // Starts from the defaults; binding overwrites just the values the configuration names, so
        // a missing section leaves its defaults in place.
        var settings = new ServerSettings();
        configuration.GetSection(SigningSettings.SectionName).Bind(settings.Signing);
        configuration.GetSection(EconomySettings.SectionName).Bind(settings.Economy);
        configuration.GetSection(QuestSettings.SectionName).Bind(settings.Quests);
        configuration.GetSection(AccountSettings.SectionName).Bind(settings.Accounts);
        configuration.GetSection(MailSettings.SectionName).Bind(settings.Mail);
        configuration.GetSection(LimitSettings.SectionName).Bind(settings.Limits);
        configuration.GetSection(StorageSettings.SectionName).Bind(settings.Storage);
        configuration.GetSection(HostingSettings.SectionName).Bind(settings.Hosting);
        // Must follow the binding: it judges the bound values, and Hosting.Validate also parses
        // TrustedProxies into the lists that BehindProxy reads.
        settings.Validate(minimumIterations);
        return settings;
    }

    /// <summary>The signing texts alone, as the game reads them; the other sections are the server's business.</summary>
    public static SigningSettings SigningFrom(IConfiguration configuration)
    {
        var signing = new SigningSettings();
        configuration.GetSection(SigningSettings.SectionName).Bind(signing);
        Validate(signing);
        return signing;
    }

    private static void Validate(SigningSettings signing)
    {
        if (signing.Constant.Length != 1)
            throw new InvalidOperationException("Signing:Constant must be exactly one character.");
        // IsLetter accepts letters of any alphabet, not just A to Z.
        if (signing.CoinWord.Length != 5 || !signing.CoinWord.All(char.IsLetter))
            throw new InvalidOperationException("Signing:CoinWord must be exactly five letters.");
    }

    private void Validate(int minimumIterations)
    {
        Validate(Signing);
        // The floor is a parameter, so the message names the limit that was actually applied.
        if (Accounts.Pbkdf2Iterations < minimumIterations)
            throw new InvalidOperationException($"Accounts:Pbkdf2Iterations must be at least {minimumIterations}.");
        // A queue of 0 is allowed and means no derivation may wait, whereas 0 running at once
        // would let none start.
        if (Accounts.MaxConcurrentHashes < 1 || Accounts.MaxQueuedHashes < 0 || Accounts.MaxSessionsPerAccount < 1)
            throw new InvalidOperationException("Accounts:MaxConcurrentHashes and Accounts:MaxSessionsPerAccount must be at least 1, Accounts:MaxQueuedHashes at least 0.");
        Storage.Validate();
        Hosting.Validate();
        // QuestCalendar takes this many from the seven shuffled quests: 0 offers none, 7 offers
        // all of them daily.
        if (Quests.PerDay is < 0 or > 7)
            throw new InvalidOperationException("Quests:PerDay must be between 0 and 7.");
    }
}
