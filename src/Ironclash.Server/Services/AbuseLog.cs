using Ironclash.Server.Hosting;

namespace Ironclash.Server.Services;

/// <summary>
/// One structured log line and one counted metric per refused abuse attempt: the kind only, never the address,
/// the account or a token (the request log line beside it carries the route and status).
/// </summary>
public sealed class AbuseLog(ILogger<AbuseLog> log, ServerMetrics metrics)
{
    public const string LoginThrottle = "login-throttle";
    public const string MailLimit = "mail-limit";
    public const string RepeatWin = "repeat-win";
    public const string WinCap = "win-cap";

    public void Refused(string kind)
    {
        metrics.Refusals.Add(1, new KeyValuePair<string, object?>("kind", kind));
        log.LogWarning("Refused {Kind}", kind);
    }

}
