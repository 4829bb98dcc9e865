
namespace Ironclash.Services;

/// <summary>The outcome of starting the analytics services; <see cref="Error"/> is empty on success.</summary>
public sealed class AnalyticsInitialization : IYieldInstruction
{
    public bool IsDone { get; internal set; }
    public string Error { get; internal set; } = "";
}
