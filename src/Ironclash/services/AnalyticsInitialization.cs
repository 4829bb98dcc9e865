
namespace Ironclash.Services;

/// <summary>The outcome of starting the analytics services; <see cref="Error"/> is empty on success.</summary>
public sealed class AnalyticsInitialization : IYieldInstruction
{
    public bool IsDone { get; internal set; }

    public static implicit operator Wait(AnalyticsInitialization wait) => Wait.For(wait);
    public string Error { get; internal set; } = "";
}
