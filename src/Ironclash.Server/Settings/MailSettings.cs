namespace Ironclash.Server.Settings;

/// <summary>Outgoing mail ("Mail" section): SMTP when a host is set, otherwise .eml files in the outbox.</summary>
public sealed class MailSettings
{
    public const string SectionName = "Mail";

    public string SmtpHost { get; set; } = "";
    public int SmtpPort { get; set; } = 25;
    public bool SmtpSsl { get; set; }
    public string SmtpUser { get; set; } = "";
    public string SmtpPassword { get; set; } = "";
    public string From { get; set; } = "noreply@ironclash.invalid";
    public string Outbox { get; set; } = "outbox";
}
