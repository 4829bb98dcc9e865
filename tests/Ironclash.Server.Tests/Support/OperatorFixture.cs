using Microsoft.Extensions.Logging;

namespace Ironclash.Server.Tests.Support;

/// <summary>A server with its metrics switched on and its log captured, as an operator would run it.</summary>
public sealed class OperatorFixture : ServerFixture
{
    public CapturedLog Log { get; } = new();

    protected override void AddSettings(Dictionary<string, string?> settings) => settings["Hosting:Metrics"] = "true";

    protected override void ConfigureLogging(ILoggingBuilder logging) => logging.AddProvider(Log);
}
