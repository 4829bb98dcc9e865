using Microsoft.Extensions.Logging;

namespace Ironclash.Server.Tests.Support;

/// <summary>A server whose logging is turned up to Trace, framework categories and one provider by name included.</summary>
public sealed class TraceLoggingFixture : ServerFixture
{
    public CapturedLog Log { get; } = new();

    protected override void ConfigureLogging(ILoggingBuilder logging)
    {
        logging.SetMinimumLevel(LogLevel.Trace);
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Trace);
        logging.AddFilter<CapturedLog>("Microsoft.AspNetCore.Hosting", LogLevel.Trace);
        logging.AddProvider(Log);
    }
}
