namespace Ironclash.Server.Tests.Support;

/// <summary>A server whose mail goes to a fake SMTP server on loopback instead of the outbox.</summary>
public sealed class SmtpFixture : ServerFixture
{
    public FakeSmtpServer Smtp { get; } = new();

    protected override void AddSettings(Dictionary<string, string?> settings)
    {
        settings["Mail:SmtpHost"] = "127.0.0.1";
        settings["Mail:SmtpPort"] = Smtp.Port.ToString();
        settings["Mail:From"] = "game@example.org";
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        await Smtp.DisposeAsync();
    }
}
