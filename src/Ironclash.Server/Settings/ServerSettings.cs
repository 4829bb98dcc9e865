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

    public static ServerSettings From(IConfiguration configuration)
    {
        var settings = new ServerSettings();
        configuration.GetSection(SigningSettings.SectionName).Bind(settings.Signing);
        configuration.GetSection(EconomySettings.SectionName).Bind(settings.Economy);
        configuration.GetSection(QuestSettings.SectionName).Bind(settings.Quests);
        configuration.GetSection(AccountSettings.SectionName).Bind(settings.Accounts);
        configuration.GetSection(MailSettings.SectionName).Bind(settings.Mail);
        configuration.GetSection(LimitSettings.SectionName).Bind(settings.Limits);
        settings.Validate();
        return settings;
    }

    private void Validate()
    {
        if (Signing.Constant.Length != 1)
            throw new InvalidOperationException("Signing:Constant must be exactly one character.");
        if (Signing.CoinWord.Length != 5 || !Signing.CoinWord.All(char.IsLetter))
            throw new InvalidOperationException("Signing:CoinWord must be exactly five letters.");
        if (Accounts.Pbkdf2Iterations < AccountSettings.MinimumPbkdf2Iterations)
            throw new InvalidOperationException($"Accounts:Pbkdf2Iterations must be at least {AccountSettings.MinimumPbkdf2Iterations}.");
        if (Quests.PerDay is < 0 or > 7)
            throw new InvalidOperationException("Quests:PerDay must be between 0 and 7.");
    }
}
