namespace Ironclash.Server.Tests.Support;

/// <summary>A server with a small per-requester mail limit, so a flood from one address reaches it quickly.</summary>
public sealed class MailLimitFixture : ServerFixture
{
    public const int PerClient = 6;

    protected override void AddSettings(Dictionary<string, string?> settings) =>
        settings["Accounts:MailsPerClientPerHour"] = PerClient.ToString();
}
